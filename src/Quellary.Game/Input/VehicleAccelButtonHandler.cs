/*
 * Pairs each truck control with a virtual axis and a signed value, which the base class writes on
 * press and replaces with 0 on release.
 */
namespace Quellary.Game.Input;

/// <summary>An on-screen pedal, steering or lean button of the truck: writes its virtual axis while held.</summary>
public sealed class VehicleAccelButtonHandler : VirtualAxisButton
{
    public enum ButtonType
    {
        Accelerator = 0,
        Break = 1,
        LeftTurn = 2,
        RightTurn = 3,
        LeanForward = 4,
        LeanBackward = 5,
    }

    public ButtonType Type { get; set; }

    /// <summary>
    /// Leaning forward is the negative end of its axis, while accelerating is the positive end of
    /// the vertical one; undefined values act as LeanBackward.
    /// </summary>
    protected override (string Axis, float Value) Target => Type switch
    {
        ButtonType.Accelerator => (InputManager.VerticalTouchInput, 1f),
        ButtonType.Break => (InputManager.VerticalTouchInput, -1f),
        ButtonType.LeftTurn => (InputManager.HorizontalTouchInput, -1f),
        ButtonType.RightTurn => (InputManager.HorizontalTouchInput, 1f),
        ButtonType.LeanForward => (InputManager.LeanTouchInput, -1f),
        _ => (InputManager.LeanTouchInput, 1f),
    };
}
