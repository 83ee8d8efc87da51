/*
 * Checks the sound manager against a real engine context, with time that moves only when Step runs
 * frames of the loop. The constructor loads an empty scene and builds a manager with a source for
 * each sound id; tests then call the manager and read the result from the source, the mixer or the
 * scheduler. Fades are expected to run on real time, while delayed starts and the master pitch
 * follow the game's time scale. The manager is also reachable through a static Instance, so
 * Dispose tears the scene down to keep one test from leaking into the next.
 */
using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine;
using Quellary.Game.Audio;
using Quellary.Game.Content;
using static Quellary.Game.Audio.SoundManager;

namespace Quellary.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineContext _context = new();
    private readonly Engine.Scene.Scene _scene;
    private readonly EngineLoop _loop;
    private readonly SoundManager _manager;

    public SoundManagerTests()
    {
        _scene = _context.Scenes.LoadEmpty("sound");
        _loop = new EngineLoop(_context);
        _manager = CreateWithSources(_scene.CreateObject("SoundManager"));
    }

    public void Dispose() => _scene.Teardown();

    /// <summary>
    /// The numeric value of the id is the index into the list, so the list must keep the order of
    /// the enum.
    /// </summary>
    private AudioSource Source(SoundList id) => _manager.SourceList[(int)id]!;

    private void Step(float seconds)
    {
        // Rounds instead of truncating, because a division such as 0.2 / Frame may land just under
        // 12 and would lose a frame. One second is 60 frames, and Step(Frame) is exactly one.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    [Fact]
    public void The_builder_makes_one_source_per_sound_with_its_clip_and_the_music_loops()
    {
        var ids = Enum.GetValues<SoundList>();
        Assert.Equal(ids.Length, _manager.SourceList.Count);
        foreach (var id in ids)
        {
            var source = Source(id);
            Assert.Equal(id.ToString(), source.SceneObject.Name);
            Assert.Equal(id.ToString(), source.Clip!.Name);
            // The menu music is the one sound expected to loop.
            Assert.Equal(id == SoundList.MenuMusic, source.Loop);
        }
        Assert.Same(_manager, Instance);
        Assert.Same(_context.Mixer, _manager.MainAudioMixer);
        Assert.All(ids, id => Assert.Equal(Directions.None, _manager.GetWantedFadeDirection(id)));
    }

    [Fact]
    public void The_last_manager_created_is_the_instance_and_teardown_clears_it()
    {
        var second = CreateWithSources(_scene.CreateObject("Second"));
        Assert.Same(second, Instance);
        // Dispose tears the same scene down again afterwards, so a second teardown has to be
        // harmless.
        _scene.Teardown();
        Assert.Null(Instance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_master_pitch_follows_the_time_scale(float timeScale)
    {
        _context.Time.TimeScale = timeScale;
        Step(Frame);
        Assert.True(_context.Mixer.TryGetFloat(AudioMixer.MasterPitch, out var pitch));
        Assert.Equal(timeScale, pitch);

        // Going back to 1 matters most after the 0 case: the manager must still run its update
        // while game time stands still.
        _context.Time.TimeScale = 1f;
        Step(Frame);
        Assert.Equal(1f, _context.Mixer.MasterPitchValue);
    }

    [Fact]
    public void Pausing_the_game_holds_the_music_in_place_and_resuming_goes_on()
    {
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        Step(1f);
        var before = Source(SoundList.MenuMusic).PlaybackTime;
        _context.Time.TimeScale = 0f;
        Step(1f);
        // The source may run one frame on the old master pitch: it was built before the manager.
        Assert.InRange(Source(SoundList.MenuMusic).PlaybackTime, before, before + Frame * 1.01f);
        // Read again, since the source may have moved on by that one frame before it held.
        before = Source(SoundList.MenuMusic).PlaybackTime;
        _context.Time.TimeScale = 1f;
        Step(1f);
        Assert.Equal(before + 1f, Source(SoundList.MenuMusic).PlaybackTime, 1);
    }

    [Fact]
    public void Play_by_id_sets_loop_pitch_volume_and_restarts_the_sound()
    {
        var music = Source(SoundList.MenuMusic);
        // The first call uses other values for pitch, volume and loop, so the assertions can tell
        // that the second call replaced all three.
        _manager.PlaySound(SoundList.MenuMusic, 1.2f, 0.4f, false);
        Step(0.5f);
        _manager.PlaySound(SoundList.MenuMusic, 0.8f, 0.6f, true);

        Assert.True(music.IsPlaying);
        // Exactly zero, because no frame has run since the second call; without a restart it would
        // be about 0.5.
        Assert.Equal(0f, music.PlaybackTime);
        Assert.Equal(2, music.PlayCount);
        Assert.Equal((0.8f, 0.6f, true), (music.Pitch, music.Volume, music.Loop));
    }

    [Fact]
    public void Play_at_a_position_moves_the_source_first()
    {
        _manager.PlaySound(SoundList.WaterSplash, new Vector3(3f, 0f, -4f), 1f, 1f, false);
        Assert.Equal(new Vector3(3f, 0f, -4f), Source(SoundList.WaterSplash).Transform.Position);
        Assert.True(Source(SoundList.WaterSplash).IsPlaying);
    }

    [Fact]
    public void Pause_and_unpause_by_id_keep_the_position()
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        Step(1f);
        _manager.PauseSound(SoundList.MenuMusic);
        // This second passes while paused. The final position of about 1 rather than 2 shows that
        // it was not counted.
        Step(1f);
        Assert.True(music.IsPaused);
        _manager.UnPauseSound(SoundList.MenuMusic);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.PlaybackTime, 1);
    }

    [Fact]
    public void Adjust_changes_a_playing_sound_without_restarting_it()
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        Step(1f);
        // This overload takes no loop argument and must leave the loop flag as it was; the next
        // call passes one and changes it.
        _manager.AdjustSound(SoundList.MenuMusic, 1.5f, 0.25f);
        Assert.Equal((1.5f, 0.25f, true), (music.Pitch, music.Volume, music.Loop));
        _manager.AdjustSound(SoundList.MenuMusic, 1f, 0.5f, false);
        Assert.Equal((1f, 0.5f, false), (music.Pitch, music.Volume, music.Loop));
        // One play and a position still at about one second rule out a hidden restart.
        Assert.Equal(1, music.PlayCount);
        Assert.Equal(1f, music.PlaybackTime, 1);
    }

    [Fact]
    public void Fading_out_a_sound_that_is_not_playing_does_nothing()
    {
        // A volume that is neither silent nor full, so a fade in either direction would show.
        Source(SoundList.MenuMusic).Volume = 0.7f;
        _manager.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);
        Assert.Equal(Directions.None, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
        Step(1f);
        Assert.Equal(0.7f, Source(SoundList.MenuMusic).Volume);
    }

    /// <summary>
    /// The case with time scale 0 has the same expectations as the normal one: a fade must go on
    /// while the game is paused.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Fading_in_a_silent_sound_starts_it_at_zero_and_reaches_full_in_about_three_seconds(float timeScale)
    {
        _context.Time.TimeScale = timeScale;
        var music = Source(SoundList.MenuMusic);
        _manager.FadeInAudio(SoundList.MenuMusic, 1f, 1f, true);

        Assert.True(music.IsPlaying);
        Assert.Equal(Directions.In, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
        // The volume given to FadeInAudio is 1, yet the sound has to start near silence, or it
        // would be heard at full level for a moment.
        Assert.InRange(music.Volume, 0f, 0.01f);

        // An even ramp over three seconds is at 0.5 after 1.5 seconds, the upper end of this
        // range.
        Step(1.5f);
        Assert.InRange(music.Volume, 0.4f, 0.5f);
        // Now 3.5 seconds in, past the end of the fade, so the volume is exactly 1 and the
        // direction is back to None.
        Step(2f);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(Directions.None, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fade_out_ends_silent_and_stops_the_sound_only_when_asked(bool stopWhenDone, bool stillPlaying)
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1.3f, 1f, true);
        _manager.FadeOutAudio(SoundList.MenuMusic, stopWhenDone);
        Assert.Equal(Directions.Out, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
        // Played at 1.3, the pitch is back at 1 as soon as the fade out begins.
        Assert.Equal(1f, music.Pitch);

        Step(3.5f);
        Assert.Equal(0f, music.Volume);
        // Without stopWhenDone the source keeps playing at zero volume.
        Assert.Equal(stillPlaying, music.IsPlaying);
        Assert.Equal(Directions.None, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
    }

    [Fact]
    public void Playing_during_a_fade_out_cancels_the_fade()
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        _manager.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);
        Step(1f);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 0.8f, true);
        // Together with the second before, this is longer than the fade. Had it survived the new
        // call, the music would now be silent and stopped.
        Step(3f);

        Assert.Equal(0.8f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.Equal(Directions.None, _manager.GetWantedFadeDirection(SoundList.MenuMusic));
    }

    [Fact]
    public void A_newer_fade_takes_over_from_the_older_one()
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        _manager.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);
        Step(1f);
        _manager.FadeInAudio(SoundList.MenuMusic, 1f, 1f, true);
        // Two seconds are too short for a fade from silence, which takes about three. Full volume
        // is reached because the new fade goes on from where the old one had brought the level.
        Step(2f);

        Assert.Equal(1f, music.Volume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Stopping_by_id_ends_a_fade_and_clears_the_wish_to_play()
    {
        var music = Source(SoundList.MenuMusic);
        _manager.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        _manager.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: false);
        _manager.SetWantSoundPlayed(SoundList.MenuMusic, true);
        _manager.StopSound(SoundList.MenuMusic);
        // Taken right after the stop: a fade still running would change it during the next second.
        var volume = music.Volume;
        Step(1f);

        Assert.False(music.IsPlaying);
        Assert.Equal(volume, music.Volume);
        // No new wish is set before this call. The delayed start stays silent because StopSound
        // has cleared the one set above.
        _manager.PlaySoundDelayed(SoundList.MenuMusic, 1f, 1f, false, 0.5f);
        Step(1f);
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_delayed_start_by_id_plays_only_when_the_sound_is_wanted(bool wanted, bool plays)
    {
        var beep = Source(SoundList.NotificationBeep);
        _manager.SetWantSoundPlayed(SoundList.NotificationBeep, wanted);
        _manager.PlaySoundDelayed(SoundList.NotificationBeep, 1f, 1f, false, 0.25f);
        // 0.2 seconds are 12 frames, short of the 15 that make up the delay; the next 0.1 bring it
        // to 18.
        Step(0.2f);
        Assert.False(beep.IsPlaying);
        Step(0.1f);
        Assert.Equal(plays, beep.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_counts_game_time_and_waits_while_paused()
    {
        var beep = Source(SoundList.NotificationBeep);
        _manager.SetWantSoundPlayed(SoundList.NotificationBeep, true);
        _manager.PlaySoundDelayed(SoundList.NotificationBeep, 1f, 1f, false, 0.25f);
        _context.Time.TimeScale = 0f;
        // Four times the delay, but at time scale 0 it must not count. The 0.3 seconds after
        // resuming then cover the 0.25 in full.
        Step(1f);
        Assert.False(beep.IsPlaying);
        _context.Time.TimeScale = 1f;
        Step(0.3f);
        Assert.True(beep.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_delayed_start_by_source_enables_it_now_and_a_stop_meanwhile_cancels_it(bool stopMeanwhile, bool plays)
    {
        // This source is not in the manager's list, so it goes through the overloads that take a
        // source instead of an id. Those need no wish to play beforehand.
        var truckSiren = _scene.CreateObject("TruckSiren").AddComponent<AudioSource>(s => s.Clip = GameClips.SirenWail());
        truckSiren.Enabled = false;

        _manager.PlaySoundDelayed(truckSiren, 1f, 0.9f, true, 0.5f);
        // The source is enabled at the call, but the sound itself waits for the delay.
        Assert.True(truckSiren.Enabled);
        Assert.False(truckSiren.IsPlaying);
        // Halfway through the delay of 0.5 seconds, so a stop here comes before the sound has
        // started. It must also disable the source again and keep the pending start from playing
        // it later.
        Step(0.25f);
        if (stopMeanwhile)
        {
            _manager.StopSound(truckSiren, 1f, 1f, true);
        }
        Step(0.5f);

        Assert.Equal(plays, truckSiren.IsPlaying);
        Assert.Equal(!stopMeanwhile, truckSiren.Enabled);
    }

    [Fact]
    public void Play_and_stop_by_source_enable_and_disable_it()
    {
        var siren = _scene.CreateObject("TruckSiren").AddComponent<AudioSource>(s => s.Clip = GameClips.SirenYelp());
        siren.Enabled = false;
        _manager.PlaySound(siren, 1.1f, 0.5f, true);
        Assert.True(siren.Enabled);
        Assert.True(siren.IsPlaying);
        Assert.Equal((1.1f, 0.5f, true), (siren.Pitch, siren.Volume, siren.Loop));

        // Stopping by source disables the component as well, which undoes what playing did.
        _manager.StopSound(siren, 0f, 0f, false);
        Assert.False(siren.Enabled);
        Assert.False(siren.IsPlaying);
    }

    [Fact]
    public void Every_operation_on_an_empty_source_or_an_unknown_id_does_nothing()
    {
        var scene = _context.Scenes.LoadEmpty("sparse");
        // Two empty slots cover both ways to miss: id 1 lies within the list but holds null, and
        // id 40 lies beyond its end.
        var manager = scene.CreateObject("SoundManager").AddComponent<SoundManager>(m => m.SourceList.AddRange([null, null]));
        var missing = (SoundList)1;
        var unknown = (SoundList)40;

        foreach (var id in new[] { missing, unknown })
        {
            manager.PlaySound(id, 1f, 1f, false);
            manager.PlaySound(id, Vector3.One, 1f, 1f, false);
            manager.StopSound(id);
            manager.PauseSound(id);
            manager.UnPauseSound(id);
            manager.AdjustSound(id, 1f, 1f);
            manager.AdjustSound(id, 1f, 1f, true);
            manager.PlaySoundDelayed(id, 1f, 1f, false, 0.1f);
            manager.FadeInAudio(id, 1f, 1f, false);
            manager.FadeOutAudio(id, true);
            manager.SetWantSoundPlayed(id, true);
            Assert.Equal(Directions.None, manager.GetWantedFadeDirection(id));
        }
        manager.PlaySound(null, 1f, 1f, false);
        manager.StopSound(null, 1f, 1f, false);
        manager.PlaySoundDelayed((AudioSource?)null, 1f, 1f, false, 0.1f);

        // Nothing may be left in the scheduler: a fade or delayed start for a missing source must
        // not even begin.
        Assert.Equal(0, _context.Scheduler.RunningCount);
        Assert.Equal(0, _context.Log.ErrorCount);
    }

    /// <summary>
    /// The expected volume is 0 with sound on and -80 with it off.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -80f)]
    public void Settings_and_the_temporary_mute_write_the_master_volume(bool soundEnabled, float expected)
    {
        // The setting is read through this delegate, so the test can replace it without touching
        // stored settings.
        _manager.SoundEnabledSetting = () => soundEnabled;
        _manager.UpdateSettings();
        Assert.True(_context.Mixer.TryGetFloat(AudioMixer.MasterVolume, out var volume));
        Assert.Equal(expected, volume);

        _manager.TempMuteSound();
        Assert.Equal(0f, _context.Mixer.MasterGain);
        _manager.TempUnmuteSound();
        Assert.Equal(1f, _context.Mixer.MasterGain);
    }

    [Fact]
    public void A_mixer_set_by_the_scene_is_the_one_driven()
    {
        var scene = _context.Scenes.LoadEmpty("mixed");
        var own = new AudioMixer();
        // The mixer is assigned in the setup callback of AddComponent, so that the manager finds
        // it there and does not use the one from the context.
        var manager = scene.CreateObject("SoundManager").AddComponent<SoundManager>(m => m.MainAudioMixer = own);
        _context.Time.TimeScale = 0.25f;
        _loop.RunFrame(Frame);
        manager.TempMuteSound();

        Assert.Equal(0.25f, own.MasterPitchValue);
        Assert.Equal(0f, own.MasterGain);
        // The context's mixer keeps its pitch and gain of 1, which shows that the changes went to
        // the scene's mixer alone.
        Assert.Equal(1f, _context.Mixer.MasterPitchValue);
        Assert.Equal(1f, _context.Mixer.MasterGain);
    }
}
