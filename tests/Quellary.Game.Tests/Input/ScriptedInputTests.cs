/*
 * Plays scripts of timed pad, keyboard, touch and tilt events against the whole game and checks
 * which screen, control layout and popup result. Frame numbers count from the start of each
 * script, while the game's state carries over from one Play to the next in the same test. The
 * asserts read the game's static Instance objects, so they hold only once a script has run. Extra
 * frames after a script give screens and input time to settle.
 */
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Input;

namespace Quellary.Game.Tests.Input;

/// <summary>Whole-game runs driven by input scripts: the pad, the keyboard and the touch screen.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static bool Shown(string name) => Find(name).ActiveInHierarchy;

    /// <summary>
    /// Throws with the object's name when the scene lacks it, so a renamed object fails clearly and
    /// not as a null reference. It goes through InputManager.Instance, which must exist by then.
    /// </summary>
    private static Engine.Scene.SceneObject Find(string name) =>
        InputManager.Instance!.SceneObject.Scene.Find(name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void The_pad_alone_reaches_map_zero_and_its_layout_then_a_touch_takes_it_back()
    {
        // Each press of A takes the entry selected at that moment, so three presses are enough to
        // get from the first popup into map 0.
        _game.Play("""
            5 pad A
            15 pad A
            25 pad A
            """, extraFrames: 80);

        Assert.Equal(ScreenManager.ScreenType.Ingame, ScreenManager.Instance!.GetTopmostScreen());
        Assert.Equal(0, GameManager.Instance!.ActiveMapID);
        Assert.True(InputManager.Instance!.IsControllerActive);
        Assert.Equal("xbox wireless controller", InputManager.Instance.MainController!.RefName);
        Assert.True(Shown("ControllerHints"));
        Assert.False(Shown("TouchControls"));
        // The hint names the button of the device in use: Y for the pad here, C when the keyboard
        // plays.
        Assert.Contains("[[c]Y[/c]] get in / out", Find("GetOutHint").GetComponent<Engine.UI.Label>()!.Text);

        // A single short touch anywhere on the play area is enough to swap the layouts; the
        // asserts run after the finger has lifted, so the change must last.
        _game.Play("""
            1 touch 640 500
            2 untouch
            """);

        Assert.False(InputManager.Instance.IsControllerActive);
        Assert.True(Shown("TouchControls"));
        Assert.True(Shown("JoystickRight"));
        Assert.False(Shown("ControllerHints"));
    }

    [Fact]
    public void The_keyboard_alone_closes_the_help_moves_through_the_menu_and_reaches_map_zero()
    {
        // A one-line script is enough to bring up the first popup, whose title is checked before
        // any key is sent.
        Assert.True(_game.Play("1 quit") is not null);
        Assert.Equal(InputManager.KeyboardHelpTitle, MessagePopupManager.Instance!.TitleLabel!.Text);

        // The first Down and Return answer the popup. The next Down and Up cancel out, so the
        // Returns that follow act on the entry that was selected before them.
        _game.Play("""
            5 key DownArrow
            10 key Return
            15 key DownArrow
            20 key UpArrow
            25 key Return
            30 key Return
            """, extraFrames: 80);

        Assert.False(MessagePopupManager.Instance.IsShown);
        Assert.Equal(ScreenManager.ScreenType.Ingame, ScreenManager.Instance!.GetTopmostScreen());
        Assert.Equal(0, GameManager.Instance!.ActiveMapID);
        // Keyboard play counts as controller play, so this flag is true although the script sends
        // no pad event.
        Assert.True(InputManager.Instance!.IsControllerActive);
        Assert.Contains("[[c]C[/c]] get in / out", Find("GetOutHint").GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void Enter_answers_the_first_popup()
    {
        // This script holds no input; it only runs the game until the popup is up, so that the
        // Return below has something to answer.
        _game.Play("1 dump /dev/null");
        Assert.True(MessagePopupManager.Instance!.IsShown);

        _game.Play("3 key Return");

        Assert.False(MessagePopupManager.Instance.IsShown);
        Assert.True(InputManager.Instance!.IsControllerActive);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("UpArrow")]
    public void A_key_that_menus_understand_brings_in_the_controller_layout(string key)
    {
        _game.Play($"""
            3 click PopupMessageYesButton
            8 key {key}
            """);

        Assert.True(InputManager.Instance!.IsControllerActive);
    }

    [Fact]
    public void A_pad_plugged_in_later_does_not_bring_the_keyboard_help_back()
    {
        // An axis value of 0 steers nothing, yet it is enough to make the pad appear among the
        // connected controllers.
        _game.Play("""
            3 click PopupMessageYesButton
            8 padaxis left_analog_horizontal 0
            """, extraFrames: 10);

        Assert.Contains("xbox wireless controller", InputManager.Instance!.ConnectedControllers.Select(c => c.RefName));
        Assert.False(MessagePopupManager.Instance!.IsShown);
    }

    [Fact]
    public void The_h_key_brings_the_keyboard_help_back()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            8 key H
            """);

        Assert.True(MessagePopupManager.Instance!.IsShown);
        Assert.Equal(InputManager.KeyboardHelpBody, MessagePopupManager.Instance.BodyLabel!.Text);
    }

    [Fact]
    public void Touching_the_gas_pedal_drives_forward_and_letting_go_stops()
    {
        // The 80 extra frames let the map start; the pedal is touched only after the topmost
        // screen is known to be Ingame.
        _game.Play("""
            3 click PopupMessageYesButton
            6 click GoLevelSelect
            10 click StartGameMap1
            """, extraFrames: 80);
        Assert.Equal(ScreenManager.ScreenType.Ingame, ScreenManager.Instance!.GetTopmostScreen());

        // The right-handed gas pedal, in reference pixels from the bottom left.
        _game.Play("1 touch 1185 170", extraFrames: 1);
        Assert.Equal(1f, InputManager.Instance!.GetAcceleration(InputManager.MovementType.Both));

        _game.Play("1 untouch");
        Assert.Equal(0f, InputManager.Instance.GetAcceleration(InputManager.MovementType.Both));
    }

    [Fact]
    public void Tilt_steers_only_with_tilt_chosen_in_game_and_no_pad_active()
    {
        // Tilt can be picked only through the pause menu here, so the script starts a map, pauses
        // it and opens the control options first.
        _game.Play("""
            3 click PopupMessageYesButton
            6 click GoLevelSelect
            10 click StartGameMap1
            80 key Escape
            85 click ChangeControls
            90 click SelectTiltControls
            """);
        Assert.Equal(GameManager.ControlMethods.Tilt, GameManager.Instance!.SelectedControlMethod);
        Assert.True(Shown("TiltRight"));
        Assert.False(Shown("JoystickRight"));

        // The vector is gravity of length 1 with the device turned by 30 degrees: sin 30 is 0.5
        // and cos 30 is 0.866. The turn should come out near 0.5.
        _game.Play("1 tilt 0.5 0 -0.866", extraFrames: 30);
        Assert.InRange(InputManager.Instance!.GetHorizontalTurn(InputManager.MovementType.Both), 0.45f, 0.55f);

        // LB makes the pad active before the device tilts the other way. The axis must keep its
        // old value near 0.5; a value near -0.5 would mean that tilt still writes to it.
        _game.Play("""
            1 pad LB
            2 tilt -0.5 0 -0.866
            """, extraFrames: 30);
        Assert.True(InputManager.Instance.IsControllerActive);
        Assert.InRange(InputManager.Instance.GetAxis(InputManager.HorizontalTouchInput), 0.45f, 0.55f);
    }

    [Fact]
    public void Change_controls_opens_the_options_by_touch_and_only_tells_a_pad_player_it_cannot()
    {
        var toasts = new List<string>();
        // The event is static and outlives this test, so the handler has to come off again in the
        // finally block, even when an assert fails.
        JarLoader.ToastRequested += toasts.Add;
        try
        {
            _game.Play("""
                3 click PopupMessageYesButton
                6 click GoLevelSelect
                10 click StartGameMap1
                90 key Escape
                95 click ChangeControls
                """);
            Assert.Equal(ScreenManager.ScreenType.ControlSelectAdvanced, ScreenManager.Instance!.GetTopmostScreen());

            // After a return to the game, Escape pauses again and the pad picks the same entry
            // that the click opened before. This time the pause screen stays and one toast is
            // raised.
            _game.Play("""
                1 click UnPauseGame
                5 key Escape
                10 pad DpadDown
                15 pad A
                """);
            Assert.Equal(ScreenManager.ScreenType.Pause, ScreenManager.Instance.GetTopmostScreen());
            Assert.Equal([ButtonHandler.TouchOnlyToast], toasts);
            // The player sees it on the pause screen, and it goes by itself while the game stays paused.
            Assert.Equal(ButtonHandler.TouchOnlyToast, ToastOverlay.Instance!.VisibleText);
            // At 60 frames a second this steps a tenth of a second, six frames, past the display
            // time. The toast's clock must therefore run while the game is paused.
            _game.Step((int)((ToastOverlay.ShowSeconds + 0.1f) * 60f));
            Assert.Null(ToastOverlay.Instance.VisibleText);
            Assert.True(GameManager.Instance!.IsPaused);
        }
        finally
        {
            JarLoader.ToastRequested -= toasts.Add;
        }
    }
}
