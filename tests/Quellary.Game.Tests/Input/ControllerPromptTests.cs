/*
 * Checks the button names shown in job-offer prompts and tutorial texts for different main
 * devices, and what a decline prompt does when a key is pressed. GameFixture supplies the running
 * game, and Connect plugs in a pad and steps a frame so that the input manager picks it up. Only
 * then is a prompt created, because its text is chosen as it is switched on. Popups are answered
 * before that, so a popup shown afterwards means that the prompt reacted.
 */
using Quellary.Engine.Input;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Input;
using static Quellary.Game.Input.ControllerButtonPromptTutorial;
using static Quellary.Game.Input.InputManager;

namespace Quellary.Game.Tests.Input;

public sealed class ControllerPromptTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _toasts = [];

    public ControllerPromptTests()
    {
        // The event is static and outlives the test, so Dispose has to take this handler off
        // again, or later toasts would still reach this list.
        JarLoader.ToastRequested += _toasts.Add;
        _game.Step(2);
        MessagePopupManager.Instance!.OnYesClick();
    }

    public void Dispose()
    {
        JarLoader.ToastRequested -= _toasts.Add;
        _game.Dispose();
    }

    /// <summary>
    /// With null no pad is plugged in and the keyboard stays the main device. The click clears a
    /// popup left by the step, since the decline test reads IsShown as the sign of a reaction.
    /// </summary>
    private void Connect(string? pad)
    {
        if (pad is not null)
        {
            _game.Context.Input.SetGamepads([pad]);
        }
        _game.Step();
        MessagePopupManager.Instance!.OnYesClick();
    }

    /// <summary>A job-offer button whose action opens the about dialog, so a reaction is visible as a popup.</summary>
    private ControllerPrompt Prompt(ControllerPrompt.ButtonAction action)
    {
        var button = _game.Scene.CreateObject("Offer");
        button.AddComponent<ButtonHandler>(h => h.ButtonActionType = ButtonHandler.ButtonType.ShowAboutDialog);
        var caption = _game.Scene.CreateObject("Caption", button.Transform);
        // Switched off while the Label and the prompt are added, so the prompt first shows with
        // its Label in place and its Action set.
        caption.SetActive(false);
        caption.AddComponent<Label>();
        var prompt = caption.AddComponent<ControllerPrompt>(p => p.Action = action);
        caption.SetActive(true);
        return prompt;
    }

    [Theory]
    [InlineData("Xbox Wireless Controller", ControllerPrompt.ButtonAction.AcceptMission, "Accept [[c]LB[/c]]")]
    [InlineData("Sony PLAYSTATION 4", ControllerPrompt.ButtonAction.AcceptMission, "Accept [[c]LB[/c]]")]
    [InlineData(null, ControllerPrompt.ButtonAction.AcceptMission, "Accept [[c]LSHIFT[/c]]")]
    [InlineData("Generic Joystick", ControllerPrompt.ButtonAction.AcceptMission, "Accept [[c]LB[/c]]")]
    [InlineData("Xbox Wireless Controller", ControllerPrompt.ButtonAction.DeclineMission, "Decline [[c]RB[/c]]")]
    [InlineData("Amazon Fire Game Controller", ControllerPrompt.ButtonAction.DeclineMission, "Decline [[c]RB[/c]]")]
    [InlineData(null, ControllerPrompt.ButtonAction.DeclineMission, "Decline [[c]ESC[/c]]")]
    [InlineData("Generic Joystick", ControllerPrompt.ButtonAction.DeclineMission, "Decline [[c]BACK[/c]]")]
    public void Prompts_name_the_main_devices_key(string? pad, ControllerPrompt.ButtonAction action, string text)
    {
        Connect(pad);

        var prompt = Prompt(action);

        Assert.Equal(text, prompt.SelfLabel!.Text);
        // Only a decline prompt claims the back key; an accept prompt leaves it free.
        Assert.Equal(action == ControllerPrompt.ButtonAction.DeclineMission, GameManager.Instance!.IsBackButtonBusy);
    }

    [Fact]
    public void The_dpad_toast_comes_once_per_prompt_however_often_it_shows()
    {
        Connect("Amazon Fire Game Controller");
        var prompt = Prompt(ControllerPrompt.ButtonAction.AcceptMission);

        // The helper has already shown the caption once, so this makes a second showing, and still
        // one toast is expected.
        prompt.SceneObject.SetActive(false);
        prompt.SceneObject.SetActive(true);

        Assert.Equal([ControllerPrompt.DpadToast], _toasts);
        Assert.True(prompt.HasPromptedDpadRequirement);
    }

    [Theory]
    [InlineData("Amazon Fire Game Controller", PadButton.RightBumper, false)]
    [InlineData("Amazon Fire Game Controller", PadButton.Back, true)]
    [InlineData("Xbox Wireless Controller", PadButton.RightBumper, true)]
    [InlineData("Xbox Wireless Controller", PadButton.Back, true)]
    public void A_decline_prompt_reacts_to_the_bumper_only_on_xbox_and_sony_pads(string pad, int button, bool reacts)
    {
        Connect(pad);
        Prompt(ControllerPrompt.ButtonAction.DeclineMission);
        _game.Step();

        _game.Context.Input.TapKey(PadButton.Code(button));
        _game.Step();

        Assert.Equal(reacts, MessagePopupManager.Instance!.IsShown);
        // A decline that reacts gives the back key up again; one that does not react keeps holding
        // it.
        Assert.Equal(!reacts, GameManager.Instance!.IsBackButtonBusy);
        // A busy back key does not open the quit dialog.
        Assert.False(GameManager.Instance.IsBackscreenOpen);
    }

    /// <summary>
    /// KeyName returns the whole replacement for the marker, outer brackets included. The default
    /// family names both a pad button and a keyboard key, as in BTN_TOP or C.
    /// </summary>
    [Theory]
    [InlineData(PromptType.GetOut, ButtonMapType.Xbox, "[[c]Y[/c]]")]
    [InlineData(PromptType.GetBackInPass, ButtonMapType.Amazon, "[[c]Y[/c]]")]
    [InlineData(PromptType.GetBackInFail, ButtonMapType.Sony, "[[c]TRIANGLE[/c]]")]
    [InlineData(PromptType.GetOut, ButtonMapType.Keyboard, "[[c]C[/c]]")]
    [InlineData(PromptType.GetOut, ButtonMapType.Default, "[[c]BTN_TOP or C[/c]]")]
    [InlineData(PromptType.TurnOnHose, ButtonMapType.Xbox, "[[c]B[/c]]")]
    [InlineData(PromptType.TurnOnHose, ButtonMapType.Sony, "[[c]CIRCLE[/c]]")]
    [InlineData(PromptType.TurnOnHose, ButtonMapType.Keyboard, "[[c]Q[/c]]")]
    [InlineData(PromptType.TurnOnHose, ButtonMapType.Default, "[[c]BTN_RIGHT or Q[/c]]")]
    public void Tutorial_texts_get_the_key_of_the_device_family(PromptType prompt, ButtonMapType device, string key)
    {
        Assert.Equal(key, KeyName(prompt, device));
    }

    [Fact]
    public void A_tutorial_text_is_filled_in_once_and_left_alone_without_a_main_device()
    {
        var sceneObject = _game.Scene.CreateObject("Tutorial");
        sceneObject.SetActive(false);
        var label = sceneObject.AddComponent<Label>(l => l.Text = "Press [KEY] to get out");
        sceneObject.AddComponent<ControllerButtonPromptTutorial>();

        // Without keyboard or pad there is no main device, and the step lets the input manager
        // notice that before the text is shown.
        _game.Context.Input.HasKeyboard = false;
        _game.Step();
        sceneObject.SetActive(true);
        Assert.Equal("Press [KEY] to get out", label.Text);
        sceneObject.SetActive(false);

        Connect("Sony PLAYSTATION 4");
        sceneObject.SetActive(true);
        Assert.Equal("Press [[c]TRIANGLE[/c]] to get out", label.Text);
        sceneObject.SetActive(false);

        // The first fill used up the [KEY] marker, so a change from Sony to Xbox leaves TRIANGLE
        // in place.
        Connect("Xbox Wireless Controller");
        sceneObject.SetActive(true);
        Assert.Equal("Press [[c]TRIANGLE[/c]] to get out", label.Text);
    }
}
