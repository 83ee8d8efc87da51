using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Input;

/// <summary>An on-screen button that writes one virtual axis while it is held.</summary>
public abstract class VirtualAxisButton : Component, IButtonListener
{
    private bool _isDown;

    /// <summary>The axis this button writes and the value it writes while held.</summary>
    protected abstract (string Axis, float Value) Target { get; }

    public void OnPress(bool isDown)
    {
        _isDown = isDown;
        var (axis, value) = Target;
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
