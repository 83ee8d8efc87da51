/*
 * Maps each walking direction to a touch axis and a sign; the base class reads the pair on press
 * and on release.
 */
namespace Quellary.Game.Input;

/// <summary>An on-screen walking button: writes the on-foot movement axis while held.</summary>
public sealed class PlayerMovementButtonHandler : VirtualAxisButton
{
    public enum ButtonType
    {
        MoveForward = 0,
        MoveBackward = 1,
        MoveLeft = 2,
        MoveRight = 3,
    }

    public ButtonType Type { get; set; }

    /// <summary>
    /// A value outside the named ones takes the last arm and acts as MoveRight.
    /// </summary>
    protected override (string Axis, float Value) Target => Type switch
    {
        ButtonType.MoveForward => (InputManager.VerticalTouchInput, 1f),
        ButtonType.MoveBackward => (InputManager.VerticalTouchInput, -1f),
        ButtonType.MoveLeft => (InputManager.HorizontalTouchInput, -1f),
        _ => (InputManager.HorizontalTouchInput, 1f),
    };
}
