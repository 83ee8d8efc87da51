/*
 * Tests the way from the start scene into the game scene: home panel, loading bar, pause panel,
 * then play. Tests that load something give FrontWorld a callback that fills the game scene and
 * sets the pace of its load, then click StartButton, step frames and read the canvas, the scenes
 * and the clock. Waits are measured on UnscaledTime, because TimeScale is 0 on the finished
 * loading screen and on the pause panel.
 */
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Front;

namespace Quellary.Game.Tests.Front;

public sealed class StartSceneTests
{
    [Fact]
    public void The_start_scene_shows_the_home_panel_and_nothing_else()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);

        Assert.True(world.Canvas.HomePanel!.ActiveSelf);
        Assert.False(world.Canvas.LoadingPanel!.ActiveSelf);
        Assert.False(world.Canvas.PausePanel!.ActiveSelf);
        Assert.Equal(1f, world.Context.Time.TimeScale);
    }

    /// <summary>
    /// The load ends well before the two seconds for which the bar must stay, so three moments are
    /// checked: 0.6 s (game scene active, bar still up), 1.95 s (just before the limit) and 2.05 s
    /// (just after it).
    /// </summary>
    [Fact]
    public void A_load_done_in_half_a_second_keeps_the_bar_up_frozen_until_two_seconds_then_opens_the_pause_panel()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, scene => FrontWorld.LoadOver(scene, 30, 0.5f));
        var start = world.Context.Time.UnscaledTime;
        FrontWorld.Click(world.Canvas.StartButton!);

        world.StepUntilRealtime(start + 0.6);
        Assert.Equal("Game", world.Context.Scenes.Active!.Name);
        Assert.True(world.Canvas.LoadingPanel!.ActiveSelf);
        Assert.Equal(0f, world.Context.Time.TimeScale);
        // The scaled clock must read the same 1.35 real seconds later, which shows that the game
        // stood still throughout and not merely that TimeScale was 0 at one moment.
        var frozenAt = world.Context.Time.Time;

        world.StepUntilRealtime(start + 1.95);
        Assert.True(world.Canvas.LoadingPanel.ActiveSelf);
        Assert.Equal(frozenAt, world.Context.Time.Time);

        world.StepUntilRealtime(start + 2.05);
        Assert.False(world.Canvas.LoadingPanel.ActiveSelf);
        Assert.True(world.Canvas.PausePanel!.ActiveSelf);
        Assert.Equal("进入游戏", world.Canvas._infoText!.Text);
    }

    [Fact]
    public void A_reported_progress_of_0_92_shows_a_full_bar()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, scene => FrontWorld.LoadOver(scene, 20, 0.92f));
        FrontWorld.Click(world.Canvas.StartButton!);
        world.Step(5);

        Assert.True(world.Canvas.LoadingPanel!.ActiveSelf);
        // The load must still be running here, or the full bar could come from a finished load
        // instead of from 0.92 passing the 0.9 limit.
        Assert.False(world.Canvas.async!.IsDone);
        Assert.Equal(1f, world.Canvas.progressValue);
        Assert.Equal(1f, world.Canvas.LoadingSlider!.Value);
    }

    /// <summary>
    /// The other side of the 0.9 limit: 0.5 reaches the slider unscaled. Dividing it by 0.9 would
    /// show about 0.56 and fail.
    /// </summary>
    [Fact]
    public void A_progress_below_0_9_shows_as_it_is()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, scene => FrontWorld.LoadOver(scene, 20, 0.5f));
        FrontWorld.Click(world.Canvas.StartButton!);
        world.Step(5);

        Assert.Equal(0.5f, world.Canvas.LoadingSlider!.Value);
    }

    [Fact]
    public void The_pause_panel_button_wakes_after_two_real_seconds_and_lets_the_game_run()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, scene => FrontWorld.LoadOver(scene, 200, 0.5f));
        FrontWorld.Click(world.Canvas.StartButton!);
        while (!world.Canvas.PausePanel!.ActiveSelf)
        {
            world.Step();
        }
        // The button's two seconds count from the opening of the panel, not from the click on
        // StartButton, so the time is taken here. They have to be real seconds, since scaled time
        // stands still.
        var opened = world.Context.Time.UnscaledTime;
        var button = world.Find<Button>("EnterButton");
        Assert.False(button.IsEnabled);
        Assert.Equal(0f, world.Context.Time.TimeScale);

        world.StepUntilRealtime(opened + 1.9);
        Assert.False(button.IsEnabled);
        world.StepUntilRealtime(opened + 2.05);
        FrontWorld.Click(button);

        Assert.False(world.Canvas.PausePanel.ActiveSelf);
        Assert.Equal(1f, world.Context.Time.TimeScale);
    }

    [Fact]
    public void Second_copies_of_the_canvas_and_the_music_manager_destroy_themselves_and_the_first_ones_move_on()
    {
        using var world = new FrontWorld(FrontEdition.Desktop, scene =>
        {
            scene.CreateObject(Zv_CanvasController.ObjectName).AddComponent<Zv_CanvasController>();
            var music = scene.CreateObject(Zv_BgmManager.ObjectName);
            music.AddComponent<AudioSource>();
            music.AddComponent<Zv_BgmManager>();
            return FrontWorld.LoadOver(scene, 3, 0.5f);
        });
        var canvas = world.Canvas;
        // Kept before the load so that the survivor can be compared by reference; a count by name
        // alone would also pass if the new copy had replaced the first one.
        var music = Zv_BgmManager.instance;
        FrontWorld.Click(canvas.StartButton!);
        world.Step(10);

        var game = world.Context.Scenes.Active!;
        Assert.Equal("Game", game.Name);
        Assert.Same(canvas, Zv_CanvasController.instance);
        Assert.Same(music, Zv_BgmManager.instance);
        Assert.Single(game.Objects, o => o.Name == Zv_CanvasController.ObjectName);
        Assert.Single(game.Objects, o => o.Name == Zv_BgmManager.ObjectName);
        Assert.Same(game, canvas.SceneObject.Scene);
        Assert.Contains(game.Objects, o => o.Name == Zv_PausePanelManager.ObjectName);
    }
}
