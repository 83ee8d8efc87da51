/*
 * Labels an offer button with the main device's key and presses that button when the key goes
 * down. OnEnable picks the caption by action and device family, then Update polls InputManager
 * until Reacts is true and passes the press to the parent's ButtonHandler. The back key is claimed
 * through GameManager's IsBackButtonBusy: showing a decline prompt sets it, and reacting or hiding
 * clears it.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;

namespace Quellary.Game.Input;

/// <summary>The gamepad caption and shortcut of a job offer's accept or decline button.</summary>
/// <remarks>A decline prompt owns the back key from the moment it is shown until it reacts or goes from the screen.</remarks>
public sealed class ControllerPrompt : Component
{
    public const string DpadToast = "Note: A DPAD controller is required to play missions!";

    public enum ButtonAction
    {
        AcceptMission = 0,
        DeclineMission = 1,
    }

    public ButtonAction Action { get; set; }

    public Label? SelfLabel { get; private set; }

    public ButtonHandler? ParentButtonHandler { get; private set; }

    public bool HasPromptedDpadRequirement { get; private set; }

    protected override void Awake()
    {
        SelfLabel = GetComponent<Label>();
        // The handler sits on the parent object; without a parent or a handler this stays null and
        // a reaction presses nothing.
        ParentButtonHandler = Transform.Parent?.SceneObject.GetComponent<ButtonHandler>();
    }

    protected override void OnEnable()
    {
        var type = InputManager.Instance?.MainController?.Type ?? InputManager.ButtonMapType.Default;
        string text;
        if (Action == ButtonAction.AcceptMission)
        {
            text = type == InputManager.ButtonMapType.Keyboard ? "Accept [[c]LSHIFT[/c]]" : "Accept [[c]LB[/c]]";
            // The type pattern groups before the &&, so the flag guards both families: the toast
            // shows once per component and not again when the prompt is re-enabled.
            if (type is InputManager.ButtonMapType.Amazon or InputManager.ButtonMapType.Default && !HasPromptedDpadRequirement)
            {
                HasPromptedDpadRequirement = true;
                JarLoader.DisplayToastMessage(DpadToast);
            }
        }
        else
        {
            if (GameManager.Instance is { } game)
            {
                game.IsBackButtonBusy = true;
            }
            text = type switch
            {
                InputManager.ButtonMapType.Keyboard => "Decline [[c]ESC[/c]]",
                InputManager.ButtonMapType.Default => "Decline [[c]BACK[/c]]",
                _ => "Decline [[c]RB[/c]]",
            };
        }
        if (SelfLabel is not null)
        {
            SelfLabel.Text = text;
        }
    }

    /// <summary>An offer answered by touch or hidden by a pause hands the back key back too.</summary>
    protected override void OnDisable()
    {
        // OnEnable sets the flag for a decline prompt only, so hiding an accept prompt must not
        // release a back key that a decline prompt still holds.
        if (Action == ButtonAction.DeclineMission && GameManager.Instance is { } game)
        {
            game.IsBackButtonBusy = false;
        }
    }

    protected override void Update()
    {
        if (InputManager.Instance is not { } input || !Reacts(input))
        {
            return;
        }
        ParentButtonHandler?.OnControllerSelect();
        if (GameManager.Instance is { } game)
        {
            game.IsBackButtonBusy = false;
        }
    }

    private bool Reacts(InputManager input)
    {
        if (Action == ButtonAction.AcceptMission)
        {
            return input.GetLeftBumperButton();
        }
        // Without a main device the type is Default, which leaves only the back key; the right
        // bumper declines on Xbox and Sony alone.
        var type = input.MainController?.Type ?? InputManager.ButtonMapType.Default;
        if (type is InputManager.ButtonMapType.Xbox or InputManager.ButtonMapType.Sony)
        {
            // Ask both, so each edge memory follows its button.
            var bumper = input.GetRightBumperButton();
            return input.GetBackscreenKey() || bumper;
        }
        return input.GetBackscreenKey();
    }
}
