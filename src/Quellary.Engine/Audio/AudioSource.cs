using Quellary.Engine.Scene;

namespace Quellary.Engine.Audio;

/// <summary>Plays one clip (and one-shots over it); its playback state advances with real time, pitch and the master pitch.</summary>
/// <remarks>
/// The engine side only keeps the state; the host's audio device mirrors it each frame. Disabling the source or
/// its object stops it. A source takes part from its first wake until it is destroyed.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>One-shots kept for the device between drains; older ones are dropped so a silent run never grows.</summary>
    public const int MaxPendingOneShots = 8;

    private static readonly SceneRegistry<AudioSource> AwakeOnes = new();

    private readonly List<OneShot> _pendingOneShots = new(MaxPendingOneShots);
    private AudioClip? _clip;
    private float _volume = 1f;

    /// <summary>The main clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            Stop();
        }
    }

    /// <summary>Volume from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 1 is the clip's own rate.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays on while the game is paused: the master pitch, which follows the time scale, does not reach it.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True when the sound should be placed at the transform's position rather than heard flat.</summary>
    public bool Spatial { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>How often <see cref="Play"/> has been called; the device restarts its sound when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many one-shots were started in all.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The live sources of a scene that have woken, in the order they woke.</summary>
    public static IReadOnlyList<AudioSource> SourcesOf(Scene.Scene scene) =>
        AwakeOnes.In(scene);

    /// <summary>Starts the main clip from the beginning; does nothing without a clip or while disabled.</summary>
    public void Play()
    {
        PlayCount++;
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Starts a clip over the main one without interrupting it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }
        if (_pendingOneShots.Count == MaxPendingOneShots)
        {
            _pendingOneShots.RemoveAt(0);
        }
        _pendingOneShots.Add(new OneShot(clip, volumeScale));
        OneShotCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
    }

    /// <summary>Holds the main clip at its position; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Moves the one-shots started since the last drain into <paramref name="into"/>; returns how many.</summary>
    public int DrainOneShots(List<OneShot> into)
    {
        var count = _pendingOneShots.Count;
        into.AddRange(_pendingOneShots);
        _pendingOneShots.Clear();
        return count;
    }

    protected internal override void Awake()
    {
        AwakeOnes.Add(this);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip is null)
        {
            return;
        }
        var masterPitch = IgnoreListenerPause ? 1f : MathF.Max(Engine.Mixer.MasterPitchValue, 0f);
        var rate = MathF.Max(Pitch, 0f) * masterPitch;
        PlaybackTime += Time.UnscaledDeltaTime * rate;
        var length = _clip.LengthSeconds;
        if (PlaybackTime < length)
        {
            return;
        }
        if (Loop && length > 0f)
        {
            PlaybackTime %= length;
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        _pendingOneShots.Clear();
    }

    protected internal override void OnDestroy()
    {
        AwakeOnes.Remove(this);
    }

    internal override void MovedFrom(Scene.Scene from) => AwakeOnes.Move(this, from);
}
