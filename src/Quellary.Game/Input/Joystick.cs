using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Input;

/// <summary>The on-screen stick: its knob follows the drag within the travel radius and writes both touch axes.</summary>
/// <remarks>Sits on an object with a widget and a button (the hit area); <see cref="Knob"/> is a child widget.</remarks>
public sealed class Joystick : Component, IDragListener
{
    /// <summary>How far the knob travels from the centre, in UI pixels.</summary>
    public float Radius { get; set; } = 80f;

    public Widget? Knob { get; set; }

    /// <summary>The knob's offset from the centre divided by the radius.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Puts the knob back in the centre and writes 0 to both axes.</summary>
    public void ResetPosition()
    {
        Value = Vector2.Zero;
        PlaceKnob();
        var input = InputManager.Instance;
        input?.SetAxis(InputManager.HorizontalTouchInput, 0f);
        input?.SetAxis(InputManager.VerticalTouchInput, 0f);
    }

    void IDragListener.OnDrag(Vector2 rootPoint)
    {
        var area = GetComponent<Widget>();
        if (area is null || Radius <= 0f)
        {
            return;
        }
        var (min, max) = area.GetScreenRect();
        var offset = (rootPoint - (min + max) / 2f) / Radius;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }
        Value = offset;
        PlaceKnob();
        var input = InputManager.Instance;
        input?.SetAxis(InputManager.HorizontalTouchInput, offset.X);
        input?.SetAxis(InputManager.VerticalTouchInput, offset.Y);
    }

    void IDragListener.OnDragEnd() => ResetPosition();

    /// <summary>A stick hidden mid-drag never hears the drag end, so it lets go here.</summary>
    protected override void OnDisable()
    {
        if (Value != Vector2.Zero)
        {
            ResetPosition();
        }
    }

    private void PlaceKnob()
    {
        if (Knob is not null)
        {
            Knob.Transform.LocalPosition = new Vector3(Value * Radius, 0f);
        }
    }
}
