/*
 * Keeps a panel of widgets and GameSettings in step, in both directions. Start hooks up whichever
 * widgets are assigned, so a change made by the user is passed to the current GameSettings
 * instance. ShowValues goes the other way: it runs from Open and from GameSettings.Changed, and
 * writes with notify: false so that showing a stored value does not count as a new edit. Open and
 * Close only switch Panel's active state, while the subscription to Changed lasts from Start to
 * OnDestroy.
 */
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Settings;

/// <summary>The settings screen over the menus: master volume, window mode, graphics detail, inverted camera and the controls.</summary>
/// <remarks>
/// It shows the stored values each time it opens and follows changes made elsewhere (F11), so it never shows a
/// stale value; Escape, the pad's B or Back close it like its Back button.
/// </remarks>
public sealed class SettingsScreen : Component
{
    public const string ObjectName = "Settings";

    /// <summary>Above the game's screens, below the publisher's front layer.</summary>
    public const int SortingOrder = 100;

    private static readonly Singleton<SettingsScreen> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static SettingsScreen? Instance => InstanceSlot.Instance;

    public SceneObject? Panel { get; set; }

    public Slider? MasterVolume { get; set; }

    public PlainText? MasterVolumeValue { get; set; }

    public Toggle? Borderless { get; set; }

    public Toggle? HighDetail { get; set; }

    public Toggle? InvertY { get; set; }

    public Button? BackButton { get; set; }

    /// <summary>
    /// With no Panel assigned the comparison is null == true, which is false, so the screen counts
    /// as closed.
    /// </summary>
    public bool IsOpen => Panel?.ActiveSelf == true;

    public void Open()
    {
        Panel?.SetActive(true);
        ShowValues();
    }

    public void Close() => Panel?.SetActive(false);

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start()
    {
        if (MasterVolume is not null)
        {
            // Number is a float, so it is rounded before the cast; a plain cast would cut 69.9997
            // down to 69.
            MasterVolume.ValueChanged += () => GameSettings.Instance?.SetMasterVolume((int)MathF.Round(MasterVolume.Number));
        }
        if (Borderless is not null)
        {
            Borderless.ValueChanged += on => GameSettings.Instance?.SetBorderless(on);
        }
        if (HighDetail is not null)
        {
            HighDetail.ValueChanged += on => GameSettings.Instance?.SetGraphicsTier(on ? GraphicsTier.High : GraphicsTier.Low);
        }
        if (InvertY is not null)
        {
            InvertY.ValueChanged += on => GameSettings.Instance?.SetInvertY(on);
        }
        BackButton?.AddClickListener(Close);
        GameSettings.Changed += ShowValues;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // IsOpen is tested first, so these keys do nothing here while the panel is hidden.
        if (IsOpen && (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(PadButton.Code(PadButton.B))
            || input.GetKeyDown(PadButton.Code(PadButton.Back))))
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        // Changed is reached through the type, not an instance, so a handler left on it would keep
        // this destroyed screen referenced and still called.
        GameSettings.Changed -= ShowValues;
        InstanceSlot.Release(this);
    }

    private void ShowValues()
    {
        if (GameSettings.Instance is not { } settings)
        {
            return;
        }
        if (MasterVolume is not null)
        {
            MasterVolume.MaxValue = GameSettings.MaxMasterVolume;
            // Counts both ends of the range: a maximum of 10 gives 11 stops, 0 to 10.
            MasterVolume.Steps = GameSettings.MaxMasterVolume + 1;
            // SetValue is given a fraction of the maximum, 0.7 for 7 out of 10; without the float
            // cast, integer division would give 0.
            MasterVolume.SetValue(settings.MasterVolume / (float)GameSettings.MaxMasterVolume, notify: false);
        }
        if (MasterVolumeValue is not null)
        {
            MasterVolumeValue.Text = settings.MasterVolume.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Borderless?.SetValue(settings.IsBorderless, notify: false);
        HighDetail?.SetValue(settings.Tier == GraphicsTier.High, notify: false);
        InvertY?.SetValue(settings.InvertY, notify: false);
    }
}
