using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Input;

/// <summary>An on-screen walking button: writes the on-foot movement axis while held.</summary>
public sealed class PlayerMovementButtonHandler : Component, IButtonListener
{
    private bool _isDown;

    public enum ButtonType
    {
        MoveForward = 0,
        MoveBackward = 1,
        MoveLeft = 2,
        MoveRight = 3,
    }

    public ButtonType Type { get; set; }

    public void OnPress(bool isDown)
    {
        _isDown = isDown;
        var (axis, value) = Type switch
        {
            ButtonType.MoveForward => (InputManager.VerticalTouchInput, 1f),
            ButtonType.MoveBackward => (InputManager.VerticalTouchInput, -1f),
            ButtonType.MoveLeft => (InputManager.HorizontalTouchInput, -1f),
            _ => (InputManager.HorizontalTouchInput, 1f),
        };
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
