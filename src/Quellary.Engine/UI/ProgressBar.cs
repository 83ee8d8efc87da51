using Quellary.Engine.Rendering;

namespace Quellary.Engine.UI;

/// <summary>A bar filled from the left by <see cref="Value"/> (0..1).</summary>
/// <remarks>
/// With a <see cref="Foreground"/> widget the fill is that widget, resized to Value × the bar's width (and kept
/// flush with the bar's left edge when it is a child of the bar); without one the bar draws its own fill.
/// </remarks>
public class ProgressBar : Widget
{
    private float _value;
    private Widget? _foreground;

    public event Action? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public Widget? Foreground
    {
        get => _foreground;
        set
        {
            _foreground = value;
            LayoutForeground();
        }
    }

    /// <summary>Colour of the built-in fill, used when there is no foreground widget.</summary>
    public Color FillColor { get; set; } = Color.White;

    public void SetValue(float value, bool notify)
    {
        var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (clamped == _value)
        {
            return;
        }
        _value = clamped;
        LayoutForeground();
        if (notify)
        {
            ValueChanged?.Invoke();
        }
    }

    /// <summary>Re-applies the value to the foreground (after the bar was resized, say).</summary>
    public void ForceRedraw() => LayoutForeground();

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        LayoutForeground();
    }

    private void LayoutForeground()
    {
        if (_foreground is null || ReferenceEquals(_foreground, this))
        {
            return;
        }
        _foreground.Width = Width * _value;
        if (ReferenceEquals(_foreground.Transform.Parent, Transform))
        {
            var position = _foreground.Transform.LocalPosition;
            position.X = -Pivot.X * Width + _foreground.Pivot.X * _foreground.Width;
            _foreground.Transform.LocalPosition = position;
        }
    }
}
