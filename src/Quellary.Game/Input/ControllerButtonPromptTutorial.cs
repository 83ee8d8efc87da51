using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Input;

/// <summary>Puts the main device's key name in place of "[KEY]" in a tutorial text when it is shown.</summary>
/// <remarks>It works on the label's current text, so once the placeholder is gone later shows change nothing.</remarks>
public sealed class ControllerButtonPromptTutorial : Component
{
    public const string Placeholder = "[KEY]";

    public enum PromptType
    {
        GetOut = 0,
        TurnOnHose = 1,
        GetBackInPass = 2,
        GetBackInFail = 3,
    }

    public PromptType Type { get; set; }

    public Label? SelfLabel { get; private set; }

    /// <summary>The key name shown for a prompt on a device family.</summary>
    public static string KeyName(PromptType prompt, InputManager.ButtonMapType device)
    {
        var hose = prompt == PromptType.TurnOnHose;
        return device switch
        {
            InputManager.ButtonMapType.Sony => hose ? "[[c]CIRCLE[/c]]" : "[[c]TRIANGLE[/c]]",
            InputManager.ButtonMapType.Keyboard => hose ? "[[c]Q[/c]]" : "[[c]C[/c]]",
            InputManager.ButtonMapType.Default => hose ? "[[c]BTN_RIGHT or Q[/c]]" : "[[c]BTN_TOP or C[/c]]",
            _ => hose ? "[[c]B[/c]]" : "[[c]Y[/c]]",
        };
    }

    protected override void Awake() => SelfLabel = GetComponent<Label>();

    protected override void OnEnable()
    {
        if (SelfLabel is null || InputManager.Instance?.MainController is not { } main)
        {
            return;
        }
        SelfLabel.Text = SelfLabel.Text.Replace(Placeholder, KeyName(Type, main.Type), StringComparison.Ordinal);
    }
}
