using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;

namespace Quellary.Game.Audio;

/// <summary>Plays the game's named sounds and music, one preallocated source each, and ties the master pitch to the time scale.</summary>
public sealed partial class SoundManager : Component
{
    public enum SoundList
    {
        WaterSplash = 0,
        SirenStinger = 1,
        SirenWail = 2,
        SirenYelp = 3,
        NotificationBeep = 4,
        MenuMusic = 5,
        EnterVehicle = 6,
        ExitVehicle = 7,
        Radio_AcceptJob1 = 8,
        Radio_AcceptJob2 = 9,
        Radio_OnScene1 = 10,
        Radio_OnScene2 = 11,
        Radio_PromptJob1 = 12,
        Radio_PromptJob2 = 13,
        Radio_PromptJob3 = 14,
        Radio_PromptJob4 = 15,
        Radio_Random1 = 16,
        Radio_Random2 = 17,
    }

    public enum Directions
    {
        In = 0,
        Out = 1,
        None = 2,
    }

    public const float MutedDecibels = -80f;

    private readonly List<bool> WantSoundPlayed = [];
    private readonly List<Directions> WantedFadeDirection = [];
    private readonly List<AudioSource> TempDuplicateSources = [];

    private static readonly Singleton<SoundManager> InstanceSlot = new(SingletonPolicy.LastWins);

    public static SoundManager? Instance => InstanceSlot.Instance;

    /// <summary>The mixer the sounds go through; the engine's mixer when the scene sets none.</summary>
    public AudioMixer? MainAudioMixer { get; set; }

    /// <summary>One source per <see cref="SoundList"/> value, in value order; an entry may be empty.</summary>
    public List<AudioSource?> SourceList { get; } = [];

    /// <summary>Reads the saved sound setting; the scene builder connects it to the settings record.</summary>
    public Func<bool>? SoundEnabledSetting { get; set; }

    /// <summary>Builds one child object per sound with a source holding its synthesised clip, then the manager over them.</summary>
    public static SoundManager CreateWithSources(SceneObject parent)
    {
        var sources = new List<AudioSource?>();
        foreach (var id in Enum.GetValues<SoundList>())
        {
            var name = id.ToString();
            var child = parent.Scene.CreateObject(name, parent.Transform);
            sources.Add(child.AddComponent<AudioSource>(source =>
            {
                source.Clip = ClipRegistry.Create(name);
                source.Loop = id == SoundList.MenuMusic;
            }));
        }
        return parent.AddComponent<SoundManager>(manager => manager.SourceList.AddRange(sources));
    }

    /// <summary>Lets another part allow (or forbid) the delayed start of a sound by id.</summary>
    public void SetWantSoundPlayed(SoundList requestedSound, bool wanted)
    {
        if (TryGetSource(requestedSound, out _))
        {
            WantSoundPlayed[(int)requestedSound] = wanted;
        }
    }

    public void PlaySound(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        if (!TryGetSource(requestedSound, out var source))
        {
            return;
        }
        WantedFadeDirection[(int)requestedSound] = Directions.None;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Volume = volume;
        source.Play();
    }

    public void PlaySound(SoundList requestedSound, Vector3 position, float pitch, float volume, bool loop)
    {
        if (!TryGetSource(requestedSound, out var source))
        {
            return;
        }
        source.Transform.Position = position;
        PlaySound(requestedSound, pitch, volume, loop);
    }

    /// <summary>Enables and starts any source of the scene.</summary>
    public void PlaySound(AudioSource? sound, float pitch, float volume, bool loop)
    {
        if (sound is null)
        {
            return;
        }
        sound.Enabled = true;
        sound.Loop = loop;
        sound.Pitch = pitch;
        sound.Volume = volume;
        sound.Play();
    }

    public void StopSound(SoundList requestedSound)
    {
        if (!TryGetSource(requestedSound, out var source))
        {
            return;
        }
        WantedFadeDirection[(int)requestedSound] = Directions.None;
        source.Stop();
        WantSoundPlayed[(int)requestedSound] = false;
    }

    /// <summary>Stops and disables a source; the last three arguments are kept for the callers and not used.</summary>
    public void StopSound(AudioSource? sound, float pitch, float volume, bool loop)
    {
        if (sound is null)
        {
            return;
        }
        sound.Stop();
        sound.Enabled = false;
    }

    public void PauseSound(SoundList requestedSound)
    {
        if (TryGetSource(requestedSound, out var source))
        {
            source.Pause();
        }
    }

    public void UnPauseSound(SoundList requestedSound)
    {
        if (TryGetSource(requestedSound, out var source))
        {
            source.UnPause();
        }
    }

    /// <summary>Changes a sound's pitch and volume without restarting it, keeping its loop setting.</summary>
    public void AdjustSound(SoundList requestedSound, float pitch, float volume)
    {
        if (TryGetSource(requestedSound, out var source))
        {
            source.Pitch = pitch;
            source.Volume = volume;
        }
    }

    public void AdjustSound(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        if (TryGetSource(requestedSound, out var source))
        {
            source.Pitch = pitch;
            source.Volume = volume;
            source.Loop = loop;
        }
    }

    /// <summary>Plays the sound after a delay in game time, but only if its want-played flag is set by then.</summary>
    public void PlaySoundDelayed(SoundList requestedSound, float pitch, float volume, bool loop, float delay)
    {
        if (!TryGetSource(requestedSound, out _))
        {
            return;
        }
        Invoke(() =>
        {
            if (WantSoundPlayed[(int)requestedSound])
            {
                PlaySound(requestedSound, pitch, volume, loop);
            }
        }, delay);
    }

    /// <summary>Enables the source now and plays it after a delay in game time, unless it was disabled meanwhile.</summary>
    public void PlaySoundDelayed(AudioSource? requestedSound, float pitch, float volume, bool loop, float delay)
    {
        if (requestedSound is null)
        {
            return;
        }
        requestedSound.Enabled = true;
        Invoke(() =>
        {
            if (requestedSound.Enabled)
            {
                PlaySound(requestedSound, pitch, volume, loop);
            }
        }, delay);
    }

    /// <summary>Applies the saved sound setting to the master volume.</summary>
    /// <summary>The master level when sound is on: the player's master volume (0 dB unless the settings say less).</summary>
    public static float UnmutedDecibels { get; set; }

    /// <summary>Whether the saved settings switch the sound off.</summary>
    public bool IsSoundSwitchedOff => !(SoundEnabledSetting?.Invoke() ?? true);

    public void UpdateSettings() => SetMasterVolume(IsSoundSwitchedOff ? MutedDecibels : UnmutedDecibels);

    public void TempMuteSound() => SetMasterVolume(MutedDecibels);

    public void TempUnmuteSound() => SetMasterVolume(UnmutedDecibels);

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        MainAudioMixer ??= Engine.Mixer;
        foreach (var _ in SourceList)
        {
            WantedFadeDirection.Add(Directions.None);
            WantSoundPlayed.Add(false);
        }
    }

    protected override void Update()
    {
        // Sounds slow with the game and hold still while it is paused.
        MainAudioMixer?.SetFloat(AudioMixer.MasterPitch, Time.TimeScale);
    }

    protected override void OnDestroy()
    {
        InstanceSlot.Release(this);
        TempDuplicateSources.Clear();
    }

    private void SetMasterVolume(float decibels) => (MainAudioMixer ?? Engine.Mixer).SetFloat(AudioMixer.MasterVolume, decibels);

    private bool TryGetSource(SoundList requestedSound, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioSource? source)
    {
        var index = (int)requestedSound;
        source = index >= 0 && index < SourceList.Count && index < WantedFadeDirection.Count ? SourceList[index] : null;
        return source is not null;
    }
}
