using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Input;

/// <summary>An on-screen pedal, steering or lean button of the truck: writes its virtual axis while held.</summary>
public sealed class VehicleAccelButtonHandler : Component, IButtonListener
{
    private bool _isDown;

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

    public void OnPress(bool isDown)
    {
        _isDown = isDown;
        var (axis, value) = Type switch
        {
            ButtonType.Accelerator => (InputManager.VerticalTouchInput, 1f),
            ButtonType.Break => (InputManager.VerticalTouchInput, -1f),
            ButtonType.LeftTurn => (InputManager.HorizontalTouchInput, -1f),
            ButtonType.RightTurn => (InputManager.HorizontalTouchInput, 1f),
            ButtonType.LeanForward => (InputManager.LeanTouchInput, -1f),
            _ => (InputManager.LeanTouchInput, 1f),
        };
        // A release writes 0 whatever the other button on the axis is doing.
        InputManager.Instance?.SetAxis(axis, isDown ? value : 0f);
    }

    void IButtonListener.OnClick()
    {
    }

    void IButtonListener.OnDoubleClick()
    {
    }

    /// <summary>A button hidden while held never hears its release, so it lets go here.</summary>
    protected override void OnDisable()
    {
        if (_isDown)
        {
            OnPress(false);
        }
    }
}
