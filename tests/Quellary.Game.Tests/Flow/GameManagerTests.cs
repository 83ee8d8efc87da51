/*
 * Checks the game's central state in a full headless game: pausing and muting, the back key, saved
 * sensitivity, level entry, the HUD variants and store links. The fixture starts on the menu and
 * gets two frames before a test begins. Tests change state through the manager or a tapped key,
 * step frames so that input and timed sequences can run, then read the manager, the screen stack,
 * the mixer and the clock. Tests that need a running map go through EnterMap0 first.
 */
using Quellary.Engine.Audio;
using Quellary.Engine.Input;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Input;
using static Quellary.Game.Flow.ScreenManager;

namespace Quellary.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameManagerTests() => _game.Step(2);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looks up the instance at each use instead of caching it, so it follows whichever manager is
    /// current.
    /// </summary>
    private static GameManager Manager => GameManager.Instance!;

    private static ScreenManager Screens => ScreenManager.Instance!;

    [Fact]
    public void The_game_starts_on_the_menu_running_and_unmuted()
    {
        Assert.Equal(ScreenType.Menu, Screens.GetTopmostScreen());
        Assert.False(Manager.IsPaused);
        Assert.Equal(1f, _game.Context.Time.TimeScale);
        // A master volume of 0 is the unmuted level; pausing takes it to -80.
        Assert.True(_game.Context.Mixer.TryGetFloat(AudioMixer.MasterVolume, out var volume));
        Assert.Equal(0f, volume);
    }

    /// <summary>
    /// The second pause must not record the state again. If it did, it would save a time scale of 0
    /// and a muted mixer, and resuming would leave the game frozen and silent instead of going back
    /// to 0.5 and unmuted.
    /// </summary>
    [Fact]
    public void Pausing_twice_then_resuming_restores_the_state_from_before_the_first_pause()
    {
        _game.Context.Time.TimeScale = 0.5f;
        Manager.SetPausedState(true);
        Manager.SetPausedState(true);

        Assert.Equal(0f, _game.Context.Time.TimeScale);
        _game.Context.Mixer.TryGetFloat(AudioMixer.MasterVolume, out var mutedVolume);
        Assert.Equal(-80f, mutedVolume);

        Manager.SetPausedState(false);

        Assert.Equal(0.5f, _game.Context.Time.TimeScale);
        Assert.False(Manager.IsMuted);
        Assert.Equal(0f, Manager.TimeSincePaused);
    }

    /// <summary>
    /// Opening the back screen pauses the game either way, so closing it must go back to the
    /// earlier state: a game that was already paused stays paused, and a running one runs again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_screen_restores_the_pause_state_it_found(bool pausedBefore)
    {
        Manager.SetPausedState(pausedBefore);

        Manager.SetBackscreenState(true);
        Assert.True(Manager.IsPaused);
        Assert.True(Screens.IsScreenTopmost(ScreenType.Backscreen));
        Manager.SetBackscreenState(false);

        Assert.Equal(pausedBefore, Manager.IsPaused);
        Assert.Equal(ScreenType.Menu, Screens.GetTopmostScreen());
    }

    /// <summary>
    /// The back screen lies over the menu, which stays active beneath it, so closing it needs no
    /// new screen to be set.
    /// </summary>
    [Fact]
    public void The_back_key_toggles_the_back_screen_on_the_menu()
    {
        PressEscape();
        Assert.True(Manager.IsBackscreenOpen);
        Assert.True(Screens.IsScreenActive(ScreenType.Menu));

        PressEscape();
        Assert.False(Manager.IsBackscreenOpen);
        Assert.False(Manager.IsPaused);
    }

    /// <summary>
    /// The same key leads elsewhere once a map is running: to the pause screen, with the back
    /// screen left closed.
    /// </summary>
    [Fact]
    public void The_back_key_in_game_opens_the_pause_screen_and_pauses()
    {
        EnterMap0();

        PressEscape();

        Assert.Equal(ScreenType.Pause, Screens.GetTopmostScreen());
        Assert.True(Manager.IsPaused);
        Assert.False(Manager.IsBackscreenOpen);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_prompt_owns_it()
    {
        Manager.IsBackButtonBusy = true;

        PressEscape();

        Assert.False(Manager.IsBackscreenOpen);
    }

    /// <summary>
    /// Both limits count as valid, so 10 and 30 survive while 9.99 and 30.01 fall back to 17. The
    /// value is replaced, not clamped to the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 17f)]
    [InlineData(10f, 10f)]
    [InlineData(23.5f, 23.5f)]
    [InlineData(30f, 30f)]
    [InlineData(30.01f, 17f)]
    public void A_saved_sensitivity_outside_ten_to_thirty_becomes_seventeen(float saved, float expected)
    {
        var saves = Quellary.Game.Persistence.SaveDataManager.Instance!;
        saves.PlayerSettings.RotationSensitivity = saved;
        // The value has to be written to the store before the restart, since the restarted scene
        // reads its settings from there.
        saves.SaveData();

        _game.Restart();

        Assert.Equal(expected, GameManager.Instance!.RotationSensitivity);
    }

    /// <summary>A non-finite sensitivity cannot be stored (the encoder refuses it), so the check itself is what guards against one.</summary>
    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, false)]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void Only_a_finite_sensitivity_from_ten_to_thirty_is_valid(float value, bool valid) =>
        Assert.Equal(valid, GameManager.IsValidSensitivity(value));

    /// <summary>
    /// The sequence takes 30 + 10 + 2 = 42 frames. The first check, at 30, must still find the
    /// loading screen; the second, at 44, leaves two frames to spare.
    /// </summary>
    [Fact]
    public void Level_entry_shows_loading_for_half_a_real_second_and_ten_frames_then_the_hud()
    {
        Manager.SetMap(0);
        Manager.EnterGame();
        Assert.Equal(ScreenType.Loading, Screens.GetTopmostScreen());

        // 0.5 s at 60 frames per second is 30 frames; the ten end-of-frame waits and two single frames follow.
        _game.Step(30);
        Assert.Equal(ScreenType.Loading, Screens.GetTopmostScreen());
        _game.Step(14);

        Assert.True(Screens.IsIngame());
        Assert.True(Manager.IsInVehicleMode);
        Assert.True(Manager.MapObjects[0].ActiveSelf);
        Assert.False(Manager.MapObjects[1].ActiveSelf);
    }

    /// <summary>
    /// Pausing sets the time scale to 0, so a wait in scaled time would never end. Sixty frames are
    /// one real second, more than the 42 frames that level entry needs.
    /// </summary>
    [Fact]
    public void The_loading_wait_is_real_time_so_level_entry_finishes_while_paused()
    {
        Manager.SetPausedState(true);
        Manager.SetMap(1);
        Manager.EnterGame();

        _game.Step(60);

        Assert.True(Screens.IsScreenActive(ScreenType.Ingame));
        Assert.Equal(1, Manager.ActiveMapID);
    }

    /// <summary>
    /// The axes are first set to 0.8 so that a zero afterwards can only come from the focus loss.
    /// Without the reset, a touch held while the window loses focus would go on steering.
    /// </summary>
    [Fact]
    public void Losing_focus_zeroes_the_touch_axes()
    {
        var input = InputManager.Instance!;
        string[] axes = ["Vertical_TouchInput", "Lean_TouchInput", "Horizontal_TouchInput", "Acceleration"];
        foreach (var axis in axes)
        {
            input.SetAxis(axis, 0.8f);
        }

        _game.Loop.SendFocusChanged(false);

        Assert.All(axes, axis => Assert.Equal(0f, input.GetAxis(axis)));
    }

    /// <summary>
    /// The toggle is expected to end in left-handed mode, so a fresh game must start right-handed.
    /// The caption names the mode the next press would switch to, not the current one.
    /// </summary>
    [Fact]
    public void Handed_mode_swaps_the_hud_variants_and_its_caption()
    {
        Manager.ToggleHandedMode();

        Assert.False(Manager.IsRightHandedMode);
        Assert.All(Manager.LeftHandedObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(Manager.RightHandedObjects, o => Assert.False(o.ActiveSelf));
        Assert.Equal("Switch to right handed mode", Manager.HandedModeLabel!.Text);
    }

    /// <summary>
    /// Entering a map puts the player in the vehicle, so the first call is a real change to walking
    /// and the second brings the driving widgets back.
    /// </summary>
    [Fact]
    public void Getting_out_and_back_in_swaps_the_driving_and_walking_ui()
    {
        EnterMap0();

        Manager.SetVehicleMode(false);
        Assert.All(Manager.WalkingModeUI, o => Assert.True(o.ActiveSelf));
        Assert.All(Manager.VehicleModeUI, o => Assert.False(o.ActiveSelf));

        Manager.SetVehicleMode(true);
        Assert.All(Manager.VehicleModeUI, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Store_links_open_the_more_games_page_and_this_apps_details_page()
    {
        // The headless application keeps the addresses it is asked to open in a list, in call
        // order, so index 0 is the first link and 1 the second.
        var application = (Engine.Host.HeadlessApplication)_game.Context.Application;

        Manager.OpenMoreGamesLink();
        Manager.OpenRateLink();

        Assert.Equal(Manager.MoreGamesURL, application.OpenedUrls[0]);
        Assert.Equal(GameManager.StoreDetailsAddress + application.PackageIdentifier, application.OpenedUrls[1]);
    }

    /// <summary>
    /// Starts map 0 through the manager without going through the menus. Sixty frames cover the 42
    /// of the loading sequence, and the assertion stops a test early if the map did not come up.
    /// </summary>
    private void EnterMap0()
    {
        Manager.SetMap(0);
        Manager.EnterGame();
        _game.Step(60);
        Assert.True(Screens.IsIngame());
    }

    /// <summary>
    /// The tap is only queued on the input; the two frames let the game read it and react before
    /// the caller checks anything.
    /// </summary>
    private void PressEscape()
    {
        _game.Context.Input.TapKey(KeyCode.Escape);
        _game.Step(2);
    }
}
