using Quellary.Engine.Audio;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Engine.Storage;
using Quellary.Game.Audio;
using Quellary.Game.Flow;

namespace Quellary.Game.Settings;

/// <summary>
/// The settings a PC player expects, kept in the store: master volume, window mode, graphics detail and an inverted
/// camera. Each is applied as it changes and at start; a damaged stored value falls back to its default.
/// </summary>
/// <remarks>One per process, kept across scene loads; F11 flips the window mode here, so it is remembered too.</remarks>
public sealed class GameSettings : Component
{
    public const string ObjectName = "Settings Manager";
    public const string MasterVolumeKey = "Settings_MasterVolume";
    public const string BorderlessKey = "Settings_Borderless";
    public const string GraphicsTierKey = "Settings_GraphicsTier";
    public const string InvertYKey = "Settings_InvertY";
    public const int MaxMasterVolume = 10;

    /// <summary>F11: the window mode key.</summary>
    public const int WindowModeKey = KeyCode.F1 + 10;

    private static readonly Singleton<GameSettings> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static GameSettings? Instance => InstanceSlot.Instance;

    /// <summary>Raised after any setting changed.</summary>
    public static event Action? Changed;

    /// <summary>The graphics tier in force; high when no settings exist (a test scene).</summary>
    public static GraphicsTier CurrentTier => Instance?.Tier ?? GraphicsTier.High;

    /// <summary>Whether vertical camera input from the mouse and the stick is turned over.</summary>
    public static bool IsLookInverted => Instance?.InvertY ?? false;

    /// <summary>0 (silent) to 10 (full).</summary>
    public int MasterVolume { get; private set; } = MaxMasterVolume;

    public bool IsBorderless { get; private set; }

    public GraphicsTier Tier { get; private set; } = GraphicsTier.High;

    public bool InvertY { get; private set; }

    /// <summary>The mixer level of a master volume step: 10 is 0 dB, 0 is silence.</summary>
    public static float Decibels(int volume) =>
        volume <= 0 ? SoundManager.MutedDecibels : 20f * MathF.Log10(Math.Min(volume, MaxMasterVolume) / (float)MaxMasterVolume);

    public void SetMasterVolume(int volume)
    {
        MasterVolume = Math.Clamp(volume, 0, MaxMasterVolume);
        Engine.Store.SetInt(MasterVolumeKey, MasterVolume);
        ApplyMasterVolume();
        Changed?.Invoke();
    }

    public void SetBorderless(bool borderless)
    {
        IsBorderless = borderless;
        Engine.Store.SetInt(BorderlessKey, borderless ? 1 : 0);
        Engine.Application.IsBorderlessFullScreen = borderless;
        Changed?.Invoke();
    }

    public void SetGraphicsTier(GraphicsTier tier)
    {
        Tier = tier;
        Engine.Store.SetInt(GraphicsTierKey, (int)tier);
        Changed?.Invoke();
    }

    public void SetInvertY(bool invert)
    {
        InvertY = invert;
        Engine.Store.SetInt(InvertYKey, invert ? 1 : 0);
        Changed?.Invoke();
    }

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
        var store = Engine.Store;
        MasterVolume = ReadInt(store, MasterVolumeKey, MaxMasterVolume, 0, MaxMasterVolume);
        IsBorderless = ReadInt(store, BorderlessKey, 0, 0, 1) == 1;
        Tier = (GraphicsTier)ReadInt(store, GraphicsTierKey, (int)GraphicsTier.High, (int)GraphicsTier.Low, (int)GraphicsTier.High);
        InvertY = ReadInt(store, InvertYKey, 0, 0, 1) == 1;
        ApplyMasterVolume();
        Engine.Application.IsBorderlessFullScreen = IsBorderless;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(WindowModeKey))
        {
            SetBorderless(!Engine.Application.IsBorderlessFullScreen);
        }
    }

    protected override void OnDestroy()
    {
        if (InstanceSlot.Release(this))
        {
            SoundManager.UnmutedDecibels = 0f;
        }
    }

    private void ApplyMasterVolume()
    {
        SoundManager.UnmutedDecibels = Decibels(MasterVolume);
        // A muted game (paused, or sound switched off) keeps its silence; the new level applies when it unmutes.
        var muted = GameManager.Instance?.IsMuted == true || SoundManager.Instance?.IsSoundSwitchedOff == true;
        if (!muted)
        {
            Engine.Mixer.SetFloat(AudioMixer.MasterVolume, SoundManager.UnmutedDecibels);
        }
    }

    private static int ReadInt(KeyValueStore store, string key, int fallback, int min, int max)
    {
        var value = store.GetInt(key, fallback);
        return value >= min && value <= max ? value : fallback;
    }
}
