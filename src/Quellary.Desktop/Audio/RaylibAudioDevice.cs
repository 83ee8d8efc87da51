/*
 * Keeps Raylib's sounds in step with the engine's audio sources, once per call of Update. Each
 * source seen in the scene gets a Voice, which holds a Raylib alias of the source's clip and
 * remembers what was last sent to it, so that only changes go out. One-shots bypass the voices and
 * play through a small pool of aliases kept with the clip. Clips are uploaded on first use and
 * stay loaded until Dispose, while voices are released as soon as their source is no longer
 * listed. Aliases share the sample data of the uploaded sound, so they have to be unloaded before
 * it.
 */
using System.Runtime.InteropServices;
using Quellary.Engine.Audio;
using Quellary.Engine.Diagnostics;
using Raylib_cs;

namespace Quellary.Desktop.Audio;

/// <summary>Plays the scene's audio sources through Raylib, mirroring the state the engine keeps for them.</summary>
/// <remarks>Without a sound device every Raylib sound is invalid, so a device that failed to open stays silent.</remarks>
public sealed class RaylibAudioDevice : IDisposable
{
    private const int OneShotVoicesPerClip = 4;

    /// <summary>
    /// Keyed by reference, so two clip objects with equal content are still uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _stale = [];
    private readonly List<OneShot> _oneShots = [];
    /// <summary>
    /// Number of the current Update; a voice that does not carry it after the walk belongs to a
    /// source that has gone.
    /// </summary>
    private long _frame;

    private RaylibAudioDevice(bool isReady)
    {
        IsReady = isReady;
    }

    /// <summary>False when no sound device could be opened; the game then runs silent.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the default sound device, or returns a silent device (with one warning) when there is none.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no audio device: running silent");
            return new RaylibAudioDevice(isReady: false);
        }
        log.Info("Audio device ready");
        return new RaylibAudioDevice(isReady: true);
    }

    /// <summary>Brings every Raylib sound in line with its source: start, restart, pause, resume, stop, volume and pitch.</summary>
    public void Update(Engine.Scene.Scene scene, AudioMixer mixer)
    {
        if (!IsReady)
        {
            return;
        }
        _frame++;
        var gain = mixer.MasterGain;
        var masterPitch = mixer.MasterPitchValue;
        var sources = AudioSource.SourcesOf(scene);
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices.Add(source, voice);
            }
            voice.SeenFrame = _frame;
            // Music that ignores the pause is not slowed or held by the time scale the master pitch follows.
            var pitch = source.IgnoreListenerPause ? 1f : masterPitch;
            Mirror(source, voice, gain, pitch);
            PlayOneShots(source, gain, pitch);
        }
        // Has to follow the loop, which stamps the voices still in use. When Update is given
        // another scene, this also releases the voices of the previous one.
        DropUnseenVoices();
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }
        // Voices go first because their aliases borrow the samples of the clips' base sounds, and
        // the device closes last because unloading needs it. A second Dispose finds IsReady false
        // and returns.
        foreach (var voice in _voices.Values)
        {
            voice.Release();
        }
        _voices.Clear();
        foreach (var clip in _clips.Values)
        {
            clip.Unload();
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private void Mirror(AudioSource source, Voice voice, float gain, float masterPitch)
    {
        // A changed clip needs a new alias. The clip is recorded even when the alias turns out
        // invalid, so a clip that cannot be played is not tried again on each frame.
        if (!ReferenceEquals(voice.Clip, source.Clip))
        {
            voice.Release();
            voice.Clip = source.Clip;
            if (source.Clip is { } clip)
            {
                voice.Attach(Raylib.LoadSoundAlias(SoundsOf(clip).Base));
            }
        }
        if (!voice.HasSound)
        {
            voice.PlayCount = source.PlayCount;
            return;
        }
        var pitch = source.Pitch * masterPitch;
        // Volume and pitch are sent before any start, so a sound does not begin with stale values.
        voice.Apply(source.Volume * gain, pitch);
        if (!source.IsPlaying && !source.IsPaused)
        {
            voice.Stop();
        }
        else
        {
            // A changed PlayCount means the source was played again since the last frame, which
            // restarts a sound that may still be running.
            if (source.IsPlaying && (!voice.Started || voice.PlayCount != source.PlayCount))
            {
                voice.Start();
            }
            // Raylib cannot play at pitch 0, so a paused game holds its sounds instead.
            var hold = source.IsPaused || pitch <= 0f;
            // Comes after the start, so a source played while the pitch is 0 is started and paused
            // at once, then resumes when the pitch rises.
            voice.Hold(hold);
            // Raylib does not repeat a sound by itself, so a loop is started again on the first
            // frame that finds it finished. A held sound also counts as not playing, hence the
            // test of hold.
            if (!hold && source.Loop && voice.Started && !Raylib.IsSoundPlaying(voice.Sound))
            {
                voice.Start();
            }
        }
        voice.PlayCount = source.PlayCount;
    }

    private void PlayOneShots(AudioSource source, float gain, float masterPitch)
    {
        _oneShots.Clear();
        // The queue is drained before the pitch is looked at, so shots requested while the pitch
        // is 0 are dropped instead of all sounding together later.
        if (source.DrainOneShots(_oneShots) == 0)
        {
            return;
        }
        var pitch = source.Pitch * masterPitch;
        if (pitch <= 0f)
        {
            return;
        }
        foreach (var shot in _oneShots)
        {
            var sound = SoundsOf(shot.Clip).NextShot();
            // A shot at scale 0.5 from a source at 0.8 with a gain of 0.5 plays at 0.2; products
            // above 1 are cut to 1.
            Raylib.SetSoundVolume(sound, Math.Clamp(shot.VolumeScale * source.Volume * gain, 0f, 1f));
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }
        _oneShots.Clear();
    }

    private void DropUnseenVoices()
    {
        _stale.Clear();
        foreach (var (source, voice) in _voices)
        {
            if (voice.SeenFrame != _frame)
            {
                voice.Release();
                _stale.Add(source);
            }
        }
        foreach (var source in _stale)
        {
            _voices.Remove(source);
        }
        // Emptied again so that the list does not keep removed sources alive until the next call.
        _stale.Clear();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Upload(clip));
            _clips.Add(clip, sounds);
        }
        return sounds;
    }

    /// <summary>Hands the clip to Raylib as 16-bit mono; Raylib copies the samples, so the buffer is freed at once.</summary>
    private static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        // Native memory, because Raylib reads it through a raw pointer. At least one sample is
        // requested, even for an empty clip.
        var data = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                // Clamped before the cast, since a sample beyond 1 would not fit in 16 bits. The
                // cast cuts off the fraction: 0.5 becomes 16383.
                data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>A clip uploaded once, with a few aliases of it for overlapping one-shots.</summary>
    private sealed class ClipSounds(Sound baseSound)
    {
        private readonly Sound[] _shots = new Sound[OneShotVoicesPerClip];
        private int _shotCount;
        private int _next;

        public Sound Base { get; } = baseSound;

        /// <summary>
        /// Creates an alias per call until the pool is full, then goes round it. Shots one to four
        /// get aliases 0 to 3; the fifth gets alias 0 again, and playing it cuts off the first shot
        /// if that is still sounding.
        /// </summary>
        public Sound NextShot()
        {
            if (_shotCount < _shots.Length)
            {
                _shots[_shotCount++] = Raylib.LoadSoundAlias(Base);
            }
            var sound = _shots[_next % _shotCount];
            _next = (_next + 1) % _shots.Length;
            return sound;
        }

        /// <summary>
        /// Unloads the aliases actually created, then the base sound whose samples they share.
        /// </summary>
        public void Unload()
        {
            for (var i = 0; i < _shotCount; i++)
            {
                Raylib.StopSound(_shots[i]);
                Raylib.UnloadSoundAlias(_shots[i]);
            }
            Raylib.UnloadSound(Base);
        }
    }

    /// <summary>The Raylib sound one source plays its main clip through.</summary>
    private sealed class Voice
    {
        private bool _held;
        /// <summary>
        /// Stands for "nothing sent yet": neither a clamped volume nor a pitch above 0 can equal
        /// -1, so the first Apply goes through.
        /// </summary>
        private float _volume = -1f;
        private float _pitch = -1f;

        public AudioClip? Clip { get; set; }

        public Sound Sound { get; private set; }

        public bool HasSound { get; private set; }

        public bool Started { get; private set; }

        public int PlayCount { get; set; }

        public long SeenFrame { get; set; }

        public void Attach(Sound sound)
        {
            Sound = sound;
            HasSound = Raylib.IsSoundValid(sound);
        }

        public void Apply(float volume, float pitch)
        {
            volume = Math.Clamp(volume, 0f, 1f);
            if (volume != _volume)
            {
                _volume = volume;
                Raylib.SetSoundVolume(Sound, volume);
            }
            // A pitch of 0 or less is never sent; Mirror pauses the sound instead, and the last
            // usable pitch stays in place.
            if (pitch > 0f && pitch != _pitch)
            {
                _pitch = pitch;
                Raylib.SetSoundPitch(Sound, pitch);
            }
        }

        public void Start()
        {
            Raylib.PlaySound(Sound);
            Started = true;
            _held = false;
        }

        /// <summary>
        /// Acts only when the wish changes, and not before the sound was started, so it can be
        /// called on each frame.
        /// </summary>
        public void Hold(bool hold)
        {
            if (!Started || hold == _held)
            {
                return;
            }
            _held = hold;
            if (hold)
            {
                Raylib.PauseSound(Sound);
            }
            else
            {
                Raylib.ResumeSound(Sound);
            }
        }

        public void Stop()
        {
            if (Started)
            {
                Raylib.StopSound(Sound);
                Started = false;
                _held = false;
            }
        }

        /// <summary>
        /// Stops and unloads the alias but leaves the clip's base sound loaded for others. The
        /// remembered volume and pitch are reset because the next alias starts without them. It can
        /// be called repeatedly, as HasSound guards the unloading.
        /// </summary>
        public void Release()
        {
            if (HasSound)
            {
                Stop();
                Raylib.UnloadSoundAlias(Sound);
            }
            HasSound = false;
            Started = false;
            Clip = null;
            _volume = -1f;
            _pitch = -1f;
        }
    }
}
