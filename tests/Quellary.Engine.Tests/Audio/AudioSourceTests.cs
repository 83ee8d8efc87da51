/*
 * Checks the playback state of AudioSource without any sound output: position, pausing, looping,
 * pending one-shots and the list of sources in a scene. Each test gets a fresh context, scene and
 * loop from the constructor. CreateSource makes a source with a silent clip, and Step runs frames
 * of 1/60 s, so positions follow from frame counts: 30 frames are 0.5 s.
 */
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    private readonly EngineContext _context = new();
    private readonly Scene.Scene _scene;
    private readonly EngineLoop _loop;

    public AudioSourceTests()
    {
        _scene = _context.Scenes.LoadEmpty("audio");
        _loop = new EngineLoop(_context);
    }

    /// <summary>
    /// The clip's length is all that matters here: 1 s at 22050 Hz is 22050 samples.
    /// </summary>
    private static AudioClip Silence(float seconds, int rate = 22050) => new("test", new float[(int)(seconds * rate)], rate);

    private AudioSource CreateSource(float clipSeconds = 1f, bool loop = false)
    {
        var source = _scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Silence(clipSeconds);
        source.Loop = loop;
        return source;
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    [Fact]
    public void Play_starts_from_the_beginning_and_advances_with_real_time()
    {
        var source = CreateSource();
        // Frames that pass before Play must not count towards the position.
        Step(10);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        Step(30);
        Assert.Equal(0.5f, source.PlaybackTime, 3);

        // Playing again while already playing restarts the clip and counts as a second play.
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(2, source.PlayCount);
    }

    /// <summary>
    /// The clip lasts 1 s. 75 frames are 1.25 s, so the one-shot clip has stopped and gone back to
    /// 0. 90 frames are 1.5 s and 150 are 2.5 s, and both loops stand at 0.5 s after one and two
    /// wraps.
    /// </summary>
    [Theory]
    [InlineData(false, 75, false, 0f)]
    [InlineData(true, 90, true, 0.5f)]
    [InlineData(true, 150, true, 0.5f)]
    public void At_the_end_of_the_clip_a_loop_wraps_and_a_one_shot_clip_stops(bool loop, int frames, bool playing, float expectedTime)
    {
        var source = CreateSource(clipSeconds: 1f, loop: loop);
        source.Play();
        Step(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(expectedTime, source.PlaybackTime, 2);
    }

    /// <summary>
    /// 30 frames are 0.5 s, multiplied by both pitches: 0.5 * 1 * 0.5 = 0.25. A master pitch of 0
    /// holds the position but the source still counts as playing, and a time scale of 0 changes
    /// nothing. The 5 s clip keeps the end out of reach.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    public void Progress_follows_pitch_and_master_pitch_but_not_the_time_scale(float pitch, float masterPitch, float timeScale, float expected)
    {
        var source = CreateSource(clipSeconds: 5f);
        source.Pitch = pitch;
        _context.Mixer.SetFloat(AudioMixer.MasterPitch, masterPitch);
        _context.Time.TimeScale = timeScale;
        source.Play();
        Step(30);
        Assert.Equal(expected, source.PlaybackTime, 3);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var source = CreateSource(clipSeconds: 5f);
        source.Play();
        Step(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // A whole second passes while paused, and the position must still be 0.5 s.
        Step(60);
        Assert.Equal(0.5f, source.PlaybackTime, 3);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Step(30);
        Assert.Equal(1f, source.PlaybackTime, 3);

        // Unlike Pause, Stop loses the position and clears both states.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.PlaybackTime);
    }

    /// <summary>
    /// Pause on a source that is not playing must not mark it as paused either, or a later UnPause
    /// could start it.
    /// </summary>
    [Fact]
    public void Unpause_without_pause_does_not_start_a_stopped_source()
    {
        var source = CreateSource();
        source.UnPause();
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void Disabling_the_object_or_the_source_stops_it_and_a_disabled_source_does_not_play()
    {
        var source = CreateSource();
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Play on a disabled source starts nothing, yet the call is still counted, which is why
        // PlayCount ends at 3 and not 2.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(3, source.PlayCount);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing_and_changing_the_clip_stops()
    {
        var source = _scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = Silence(1f);
        source.Play();
        // The old position would mean nothing in another clip, so assigning one stops playback
        // until Play is called again.
        source.Clip = Silence(2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_leave_the_main_clip_alone_and_are_drained_once()
    {
        var source = CreateSource(clipSeconds: 5f);
        var shot = Silence(0.2f);
        source.Play();
        Step(30);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot, 1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        Assert.Equal(2, source.OneShotCount);

        // Draining hands the shots over in the order they were played and empties the queue, so a
        // second drain returns 0 and no shot is heard twice.
        var drained = new List<OneShot>();
        Assert.Equal(2, source.DrainOneShots(drained));
        Assert.Equal([new OneShot(shot, 0.5f), new OneShot(shot, 1f)], drained);
        Assert.Equal(0, source.DrainOneShots(drained));
    }

    [Fact]
    public void Undrained_one_shots_keep_only_the_newest()
    {
        var source = CreateSource();
        var shot = Silence(0.1f);
        // The volume scale serves as a serial number. With five shots too many, numbers 0 to 4 are
        // dropped and the last one kept is MaxPendingOneShots + 4. This also needs PlayOneShot to
        // pass the scale on without clamping it.
        for (var i = 0; i < AudioSource.MaxPendingOneShots + 5; i++)
        {
            source.PlayOneShot(shot, i);
        }
        var drained = new List<OneShot>();
        source.DrainOneShots(drained);
        Assert.Equal(AudioSource.MaxPendingOneShots, drained.Count);
        Assert.Equal(AudioSource.MaxPendingOneShots + 4, drained[^1].VolumeScale);
    }

    [Fact]
    public void Volume_is_clamped_to_the_unit_range()
    {
        var source = CreateSource();
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
        // NaN needs a rule of its own, because Math.Clamp would let it through; it has to end up
        // as silence.
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void A_scene_lists_its_woken_sources_until_they_are_destroyed()
    {
        var first = CreateSource();
        // A component added to an inactive object has not woken, so it is not listed yet. It is
        // created before the second source but wakes after it, so it comes last: the list follows
        // waking order, not creation order.
        var hidden = _scene.CreateObject("hidden");
        hidden.SetActive(false);
        var sleeping = hidden.AddComponent<AudioSource>();
        var second = CreateSource();

        Assert.Equal([first, second], AudioSource.SourcesOf(_scene));

        hidden.SetActive(true);
        Assert.Equal([first, second, sleeping], AudioSource.SourcesOf(_scene));

        _scene.Destroy(first.SceneObject);
        // A frame is run after Destroy before the list is read again.
        Step(1);
        Assert.Equal([second, sleeping], AudioSource.SourcesOf(_scene));

        // The list belongs to one scene, so a scene in another context sees none of these sources.
        var other = new EngineContext().Scenes.LoadEmpty("other");
        Assert.Empty(AudioSource.SourcesOf(other));
    }
}
