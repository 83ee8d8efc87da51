using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>Makes the widget on its object clickable and tints it by state; listeners on the object get the events.</summary>
public class Button : Component
{
    private readonly List<Action> _clickListeners = [];
    private Color? _normal;
    private Widget? _widget;
    private bool _isPressed;
    private bool _isHighlighted;
    private bool _isEnabled = true;

    /// <summary>The authored colour of the widget; read from the widget when not set.</summary>
    public Color Normal
    {
        get => _normal ?? Widget?.Color ?? Color.White;
        set
        {
            _normal = value;
            ApplyTint();
        }
    }

    public Color? HoverColor { get; set; }

    public Color? PressedColor { get; set; }

    public Color? DisabledColor { get; set; }

    /// <summary>Tint while highlighted (by a gamepad selection); defaults to a brighter normal.</summary>
    public Color Hover
    {
        get => HoverColor ?? Scale(Normal, 1.15f);
        set => HoverColor = value;
    }

    /// <summary>Tint while held down; defaults to a darker normal.</summary>
    public Color Pressed
    {
        get => PressedColor ?? Scale(Normal, 0.75f);
        set => PressedColor = value;
    }

    public Color Disabled
    {
        get => DisabledColor ?? Scale(Normal, 0.5f);
        set => DisabledColor = value;
    }

    /// <summary>False for buttons that only catch presses (a modal backdrop): keys and pads pass over them.</summary>
    public bool IsNavigable { get; set; } = true;

    /// <summary>When false the widget keeps its colour whatever the state.</summary>
    public bool UseTints { get; set; } = true;

    /// <summary>A disabled button takes no pointer events and lets them through to what lies below.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            ApplyTint();
        }
    }

    /// <summary>Shown in the hover tint, for menus driven by a gamepad or keys.</summary>
    public bool IsHighlighted
    {
        get => _isHighlighted;
        set
        {
            _isHighlighted = value;
            ApplyTint();
        }
    }

    public bool IsPressed => _isPressed;

    /// <summary>The hit area: the widget on the same object.</summary>
    public Widget? Widget => _widget ??= GetComponent<Widget>();

    /// <summary>Whether the pointer may reach this button: live, enabled, and not under an inactive or faded-out parent.</summary>
    public bool CanReceivePointer =>
        IsActiveAndEnabled && _isEnabled && Widget is { } widget && widget.IsActiveAndEnabled && widget.ParentAlpha > 0.001f;

    /// <summary>Runs <paramref name="listener"/> on every click, after the listener components of the object.</summary>
    public void AddClickListener(Action listener) => _clickListeners.Add(listener);

    public void RemoveClickListener(Action listener) => _clickListeners.Remove(listener);

    /// <summary>Presses and releases the button as a click would, for scripts and keyboard confirmation.</summary>
    public void SimulateClick()
    {
        NotifyPress(true);
        NotifyPress(false);
        NotifyClick(false);
    }

    protected internal override void Start()
    {
        // Remember the authored colour before any tint overwrites it.
        _normal ??= Widget?.Color;
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _isPressed = false;
        ApplyTint();
    }

    internal void NotifyPress(bool isDown)
    {
        _isPressed = isDown;
        ApplyTint();
        var components = SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is IButtonListener listener && components[i].IsActiveAndEnabled)
            {
                listener.OnPress(isDown);
            }
        }
    }

    internal void NotifyClick(bool isDouble)
    {
        var components = SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is IButtonListener listener && components[i].IsActiveAndEnabled)
            {
                listener.OnClick();
                if (isDouble)
                {
                    listener.OnDoubleClick();
                }
            }
        }
        // A copy: a listener may add or remove listeners.
        foreach (var listener in _clickListeners.ToArray())
        {
            listener();
        }
    }

    private void ApplyTint()
    {
        if (!UseTints || Widget is not { } widget || _normal is null)
        {
            return;
        }
        // Tints set the hue only, so a fade running on the widget keeps its alpha.
        var tint = !_isEnabled ? Disabled : _isPressed ? Pressed : _isHighlighted ? Hover : Normal;
        widget.Color = tint.WithAlpha(widget.Alpha);
    }

    private static Color Scale(Color c, float factor) =>
        new(MathF.Min(1f, c.R * factor), MathF.Min(1f, c.G * factor), MathF.Min(1f, c.B * factor), c.A);
}
