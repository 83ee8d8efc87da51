/*
 * Covers the background music of the start scene: playback, the on/off switch, the volume and how
 * both are stored. Each test builds its own FrontWorld, some with a prepared store, and reads the
 * audio source behind the static music manager. Volumes are kept as whole steps from 0 to 10 and
 * reach the source as tenths, so step 3 plays at 0.3.
 */
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Engine.UI;
using Quellary.Game.Front;

namespace Quellary.Game.Tests.Front;

public sealed class MusicTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "quellary-music-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Deleting a file that does not exist does nothing, so tests that never touch it need no
    /// check.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Music_plays_from_the_start_at_the_default_volume_and_is_a_loop_of_a_minute_or_more()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        var source = Zv_BgmManager.instance!._aud!;

        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.True(source.Clip!.LengthSeconds >= 60f);
        Assert.Equal(0.6f, source.Volume, 3);
        Assert.Equal("音量：6", world.Find<PlainText>("VolumeValue").Text);
    }

    [Fact]
    public void The_music_plays_on_while_the_pause_panel_freezes_the_game()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        var source = Zv_BgmManager.instance!._aud!;
        // Stops game time and sets the master pitch to 0, the two means by which the game is
        // frozen; the music must ignore both.
        world.Context.Time.TimeScale = 0f;
        world.Context.Mixer.SetFloat(Engine.Audio.AudioMixer.MasterPitch, 0f);
        var before = source.PlaybackTime;
        world.Step(30);

        Assert.True(source.IsPlaying);
        // 30 frames of 1/60 s make 0.5 s of playback.
        Assert.Equal(before + 0.5f, source.PlaybackTime, 2);
    }

    [Fact]
    public void The_switch_and_the_volume_survive_a_second_run()
    {
        using (var first = new FrontWorld(FrontEdition.Desktop, store: new KeyValueStore(new Log(), _file)))
        {
            var toggle = first.Find<Toggle>("BGMToggle");
            FrontWorld.Click(toggle.GetComponent<Button>()!);
            first.Find<Slider>("VolumeSlider").Number = 3f;
            Assert.False(Zv_BgmManager.instance!._aud!.IsPlaying);
            Assert.Contains(first.Lines.Lines, l => l.Message == "BGM 关闭");
            // Disposing the world just tears down its scene, so the values are written out here
            // for the second store to read from the file.
            first.Context.Store.Flush();
        }

        using var second = new FrontWorld(FrontEdition.Desktop, store: new KeyValueStore(new Log(), _file));
        Assert.False(second.Find<Toggle>("BGMToggle").Value);
        Assert.Equal(3f, second.Find<Slider>("VolumeSlider").Number, 3);
        Assert.Equal("音量：3", second.Find<PlainText>("VolumeValue").Text);
        Assert.False(Zv_BgmManager.instance!._aud!.IsPlaying);
        Assert.Equal(0.3f, Zv_BgmManager.instance._aud.Volume, 3);
    }

    [Fact]
    public void A_stored_volume_of_0_mutes_the_music_and_leaves_the_switch_on()
    {
        var store = new KeyValueStore(new Log());
        store.SetInt(Zv_BgmManager.BGM_VOLUME_TYPE, 0);
        using var world = new FrontWorld(FrontEdition.Desktop, store: store);

        Assert.Equal(0f, Zv_BgmManager.instance!._aud!.Volume);
        Assert.True(world.Find<Toggle>("BGMToggle").Value);
        // The switch is stored apart from the volume: silence through volume 0 must not be saved
        // as music switched off.
        Assert.Equal(1, world.Context.Store.GetInt(Zv_BgmManager.BGM_TYPE));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    public void A_damaged_stored_volume_falls_back_to_6(int stored)
    {
        var store = new KeyValueStore(new Log());
        store.SetInt(Zv_BgmManager.BGM_VOLUME_TYPE, stored);
        using var world = new FrontWorld(FrontEdition.Desktop, store: store);

        Assert.Equal(0.6f, Zv_BgmManager.instance!._aud!.Volume, 3);
    }

    [Fact]
    public void The_two_music_panels_never_disagree()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        var scene = world.Context.Scenes.Active!;
        // The scene holds two toggles of the same name, so a lookup by name would not do; the test
        // gathers both.
        var toggles = scene.Objects.Where(o => o.Name == "BGMToggle").Select(o => o.GetComponent<Toggle>()!).ToList();
        Assert.Equal(2, toggles.Count);

        FrontWorld.Click(toggles[0].GetComponent<Button>()!);

        Assert.All(toggles, t => Assert.False(t.Value));
        // Bringing the second toggle into line must not count as another switch, which would log
        // the message twice.
        Assert.Single(world.Lines.Lines, l => l.Message == "BGM 关闭");
    }

    [Fact]
    public void On_the_menu_the_game_s_own_loop_holds_while_this_music_plays_and_comes_back_when_it_is_switched_off()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, Game.Scenes.GameSceneBuilder.Build);
        FrontWorld.Click(world.Canvas.StartButton!);
        // Waits out the loading in real time until the enter button accepts a press; Click fails
        // if it does not yet.
        world.StepUntilRealtime(world.Context.Time.UnscaledTime + 4.5);
        FrontWorld.Click(world.Find<Button>("EnterButton"));
        world.Step(5);
        var menuLoop = Game.Audio.SoundManager.Instance!.SourceList[(int)Game.Audio.SoundManager.SoundList.MenuMusic]!;
        Assert.True(Zv_BgmManager.instance!._aud!.IsPlaying);
        Assert.False(menuLoop.IsPlaying);

        Zv_BgmManager.RaiseBgmOff();
        // Gives the game frames in which to notice that the other music has stopped and to start
        // its own loop.
        world.Step(2);

        Assert.True(menuLoop.IsPlaying);
    }
}
