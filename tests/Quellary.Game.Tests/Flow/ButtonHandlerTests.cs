/*
 * Drives button components in the full headless game and checks which event runs their action and
 * what that action does. The constructor starts the game and lets two frames pass; NewButton then
 * adds a configured button to the live scene. Tests call the button's event methods directly
 * instead of simulating a pointer, and read the outcome from the screen and game managers, the log
 * sink or a sound's play count. Those managers are reached through static instances, so the
 * fixture has to exist before they are used.
 */
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using static Quellary.Game.Flow.ButtonHandler;
using static Quellary.Game.Flow.ScreenManager;

namespace Quellary.Game.Tests.Flow;

public sealed class ButtonHandlerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ButtonHandlerTests() => _game.Step(2);

    public void Dispose() => _game.Dispose();

    private ButtonHandler NewButton(ButtonType action, EventType eventType)
    {
        // The action and event type are set in the callback, and a frame then passes before the
        // test sends the button any event.
        var button = _game.Scene.CreateObject("Test Button").AddComponent<ButtonHandler>(b =>
        {
            b.ButtonActionType = action;
            b.ButtonEventType = eventType;
        });
        _game.Step();
        return button;
    }

    /// <summary>
    /// The checks build up: once the level select screen is on top it stays there, so later
    /// assertions combine the earlier flags. The OnRelease row expects no action from any of these
    /// calls, including the release itself.
    /// </summary>
    [Theory]
    [InlineData(EventType.OnClick, true, false, false)]
    [InlineData(EventType.OnPress, false, true, false)]
    [InlineData(EventType.OnDoubleClick, false, false, true)]
    [InlineData(EventType.OnRelease, false, false, false)]
    public void Only_the_chosen_event_runs_the_action(EventType eventType, bool byClick, bool byPress, bool byDoubleClick)
    {
        var button = NewButton(ButtonType.GoLevelSelect, eventType);

        button.OnPress(true);
        Assert.Equal(byPress, ScreenManager.Instance!.IsScreenTopmost(ScreenType.LevelSelect));
        button.OnPress(false);
        button.OnClick();
        Assert.Equal(byPress || byClick, ScreenManager.Instance.IsScreenTopmost(ScreenType.LevelSelect));
        button.OnDoubleClick();
        Assert.Equal(byPress || byClick || byDoubleClick, ScreenManager.Instance.IsScreenTopmost(ScreenType.LevelSelect));
    }

    /// <summary>
    /// An about dialog beeps when shown, so three held frames must add three beeps. Hiding and
    /// showing the button has to clear the press, or the last three frames would add more.
    /// </summary>
    [Fact]
    public void A_held_repeating_button_acts_every_frame_and_stops_when_its_screen_hides()
    {
        var button = NewButton(ButtonType.ShowAboutDialog, EventType.OnUpdateWhilePressed);
        button.OnPress(true);
        // Read after the press, so a beep from the press itself would not be counted among the
        // frames.
        var before = CountAboutDialogs();

        _game.Step(3);
        var beepsWhileHeld = CountAboutDialogs() - before;
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        _game.Step(3);

        Assert.Equal(3, beepsWhileHeld);
        Assert.False(button.IsPressDown);
        Assert.Equal(before + 3, CountAboutDialogs());
    }

    /// <summary>
    /// OnRelease is used because the press, release, click and double click test shows no action
    /// for it, so reaching level select here must come from the controller call.
    /// </summary>
    [Fact]
    public void A_controller_select_acts_whatever_the_event_type()
    {
        var button = NewButton(ButtonType.GoLevelSelect, EventType.OnRelease);

        button.OnControllerSelect();

        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenType.LevelSelect));
    }

    /// <summary>
    /// Map IDs count from zero, so the Map1 button sets 0 and the Map2 button sets 1. Both log
    /// texts are expected once for the first map and not at all for the second; the Chinese one
    /// says that the ShowADOnPlay() interface is not implemented.
    /// </summary>
    [Theory]
    [InlineData(ButtonType.StartGameMap1, 0, 1)]
    [InlineData(ButtonType.StartGameMap2, 1, 0)]
    public void Map_start_sets_the_map_and_only_map_one_fires_the_advert(ButtonType action, int map, int adverts)
    {
        var button = NewButton(action, EventType.OnClick);

        button.OnClick();

        Assert.Equal(map, GameManager.Instance!.ActiveMapID);
        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenType.Loading));
        Assert.Equal(adverts, _game.LogLines.Count("ShowADOnPlay"));
        Assert.Equal(adverts, _game.LogLines.Count("接口：ShowADOnPlay()没有实现"));
    }

    [Theory]
    [InlineData(ButtonType.ResetVehiclePosition)]
    [InlineData(ButtonType.ToggleSirenStinger)]
    [InlineData(ButtonType.ToggleSirenWail)]
    [InlineData(ButtonType.ToggleSirenYelp)]
    [InlineData(ButtonType.ToggleSirenOff)]
    public void Unknown_actions_only_log(ButtonType action)
    {
        var button = NewButton(action, EventType.OnClick);
        // Copied to an array, so the later comparison is with the screens as they were and not
        // with the live collection.
        var screensBefore = ScreenManager.Instance!.ActiveScreens.ToArray();

        button.OnClick();

        Assert.Equal(1, _game.LogLines.Count("Unknown button action!"));
        Assert.Equal(screensBefore, ScreenManager.Instance.ActiveScreens);
    }

    /// <summary>
    /// No map is entered first, yet resuming must end on the in-game screen, not on the menu the
    /// game started from.
    /// </summary>
    [Fact]
    public void Pause_and_resume_buttons_pause_and_resume_the_game()
    {
        var pause = NewButton(ButtonType.PauseGame, EventType.OnClick);
        var resume = NewButton(ButtonType.UnPauseGame, EventType.OnClick);

        pause.OnClick();
        Assert.True(GameManager.Instance!.IsPaused);
        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenType.Pause));

        resume.OnClick();
        Assert.False(GameManager.Instance.IsPaused);
        Assert.True(ScreenManager.Instance.IsIngame());
    }

    /// <summary>
    /// Quitting is only a request flag on the application, so the test can still read it after the
    /// click.
    /// </summary>
    [Fact]
    public void Quit_asks_the_application_to_end()
    {
        NewButton(ButtonType.BackscreenQuit, EventType.OnClick).OnClick();

        Assert.True(_game.Context.Application.IsQuitRequested);
    }

    [Fact]
    public void The_policy_button_logs_that_the_desktop_has_no_policy_page()
    {
        NewButton(ButtonType.PublisherPolicy, EventType.OnClick).OnClick();

        // The expected text says that the Policy() interface is not implemented.
        Assert.Equal(1, _game.LogLines.Count("接口：Policy()没有实现"));
    }

    /// <summary>Every dialog beeps, so the beep's play count counts dialogs shown.</summary>
    private static int CountAboutDialogs() =>
        Quellary.Game.Audio.SoundManager.Instance!.SourceList[(int)Quellary.Game.Audio.SoundManager.SoundList.NotificationBeep]!.PlayCount;
}
