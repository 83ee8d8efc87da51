using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Front;

/// <summary>The music switch and the 0–10 volume slider; they read and write the same store keys as the music manager.</summary>
/// <remarks>
/// Every copy (the publisher's panel, the settings screen) shows the stored values each time it appears and follows
/// the on/off events, so two copies never disagree.
/// </remarks>
public sealed class Zv_MusicSetting : Component
{
    public const int MaxVolume = 10;
    public const int DefaultVolume = 6;

    private bool _isWired;

    public Toggle? _BGMController { get; set; }

    public PlainText? _volumeValue { get; set; }

    public Slider? _volumeSlider { get; set; }

    /// <summary>The stored volume, 0 to 10; a value outside falls back to the default.</summary>
    public static int StoredVolume(Engine.Storage.KeyValueStore store)
    {
        var volume = store.GetInt(Zv_BgmManager.BGM_VOLUME_TYPE, DefaultVolume);
        return volume is >= 0 and <= MaxVolume ? volume : DefaultVolume;
    }

    protected override void Start()
    {
        if (Zv_BgmManager.instance is null)
        {
            return;
        }
        ShowStored();
        if (_volumeSlider is not null)
        {
            _volumeSlider.ValueChanged += ApplyVolume;
        }
        if (_BGMController is not null)
        {
            _BGMController.ValueChanged += OnToggle;
        }
        Zv_BgmManager.BGM_ON += ShowOn;
        Zv_BgmManager.BGM_OFF += ShowOff;
        _isWired = true;
        ApplyVolume();
    }

    protected override void OnEnable()
    {
        if (_isWired)
        {
            ShowStored();
        }
    }

    protected override void OnDestroy()
    {
        if (!_isWired)
        {
            return;
        }
        Zv_BgmManager.BGM_ON -= ShowOn;
        Zv_BgmManager.BGM_OFF -= ShowOff;
    }

    private void ShowStored()
    {
        _BGMController?.SetValue(Engine.Store.GetInt(Zv_BgmManager.BGM_TYPE, 1) == 1, notify: false);
        if (_volumeSlider is not null)
        {
            _volumeSlider.MaxValue = MaxVolume;
            _volumeSlider.Steps = MaxVolume + 1;
            _volumeSlider.SetValue(StoredVolume(Engine.Store) / (float)MaxVolume, notify: false);
        }
        ShowVolume(StoredVolume(Engine.Store));
    }

    private static void OnToggle(bool isOn)
    {
        if (isOn)
        {
            Zv_BgmManager.RaiseBgmOn();
        }
        else
        {
            Zv_BgmManager.RaiseBgmOff();
        }
    }

    private void ShowOn() => _BGMController?.SetValue(true, notify: false);

    private void ShowOff() => _BGMController?.SetValue(false, notify: false);

    private void ApplyVolume()
    {
        var value = (int)MathF.Round(_volumeSlider?.Number ?? StoredVolume(Engine.Store));
        Engine.Store.SetInt(Zv_BgmManager.BGM_VOLUME_TYPE, value);
        ShowVolume(value);
        Zv_BgmManager.instance?.SetVolume(value / (float)MaxVolume);
    }

    private void ShowVolume(int value)
    {
        if (_volumeValue is not null)
        {
            _volumeValue.Text = "音量：" + value;
        }
    }
}
