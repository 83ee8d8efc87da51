/*
 * Keeps one looping music source alive across scene loads and switches it through the static
 * BGM_ON and BGM_OFF events. Awake claims the single instance, sets up the source and subscribes;
 * Start then raises the event that matches the stored switch. BGM_Play and BGM_Stop store the new
 * state as well as acting on the source. LateUpdate holds the game's menu loop while this music
 * plays, and BGM_Stop releases it in the menu.
 */
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;
using Quellary.Game.Audio;

namespace Quellary.Game.Front;

/// <summary>The background music: one looping source that follows the stored on/off switch and plays on through pauses.</summary>
public sealed class Zv_BgmManager : Component
{
    public const string ObjectName = "Zv_BGM Manager";

    /// <summary>
    /// Store key of the switch: 1 is on and 0 is off. A missing entry counts as on, since Start
    /// reads it with a default of 1.
    /// </summary>
    public const string BGM_TYPE = "BGM_TYPE";

    public const string BGM_VOLUME_TYPE = "BGM_VOLUME_TYPE";

    private static readonly Singleton<Zv_BgmManager> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static Zv_BgmManager? instance => InstanceSlot.Instance;

    public static event Action? BGM_ON;

    public static event Action? BGM_OFF;

    public AudioSource? _aud { get; private set; }

    public AudioClip? _backGroundMusic { get; set; }

    public static void RaiseBgmOn() => BGM_ON?.Invoke();

    public static void RaiseBgmOff() => BGM_OFF?.Invoke();

    /// <summary>The music's volume, 0 to 1.</summary>
    public void SetVolume(float volume)
    {
        if (_aud is not null)
        {
            _aud.Volume = volume;
        }
    }

    public void BGM_Play()
    {
        Log.Info("BGM 开启");
        Engine.Store.SetInt(BGM_TYPE, 1);
        _aud?.Play();
    }

    public void BGM_Stop()
    {
        Log.Info("BGM 关闭");
        Engine.Store.SetInt(BGM_TYPE, 0);
        _aud?.Pause();
        // With this music off, the game's own menu loop comes back where it belongs.
        if (Cameras.CameraManager.Instance is { CurrentCameraMode: Cameras.CameraMode.Menu })
        {
            SoundManager.Instance?.UnPauseSound(SoundManager.SoundList.MenuMusic);
        }
    }

    protected override void Awake()
    {
        // A component that fails to claim the slot leaves before subscribing, so one raised event
        // does not start or stop the music twice. Start and LateUpdate check the instance for the
        // same reason.
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        _aud = GetComponent<AudioSource>();
        if (_aud is not null)
        {
            _aud.Loop = true;
            _aud.IgnoreListenerPause = true;
        }
        BGM_ON += BGM_Play;
        BGM_OFF += BGM_Stop;
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        if (_backGroundMusic is not null && _aud is not null)
        {
            _aud.Clip = _backGroundMusic;
        }
        // Raising the event, rather than calling BGM_Play directly, also tells other subscribers
        // the initial state. The handler writes the switch back, so a first run ends with 1
        // stored.
        if (Engine.Store.GetInt(BGM_TYPE, 1) == 1)
        {
            RaiseBgmOn();
        }
        else
        {
            RaiseBgmOff();
        }
    }

    /// <summary>Two tunes at once would clash: while this music plays, the game's own menu loop holds.</summary>
    protected override void LateUpdate()
    {
        // Repeated each frame, so a menu loop that starts later is held too.
        if (instance == this && _aud is { IsPlaying: true })
        {
            SoundManager.Instance?.PauseSound(SoundManager.SoundList.MenuMusic);
        }
    }

    protected override void OnDestroy()
    {
        // The events are static and outlive this object, so the handlers must come off here; only
        // the instance that held the slot ever added them.
        if (InstanceSlot.Release(this))
        {
            BGM_ON -= BGM_Play;
            BGM_OFF -= BGM_Stop;
        }
    }
}
