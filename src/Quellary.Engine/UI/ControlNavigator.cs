using Quellary.Engine.Input;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>
/// Lets the arrow keys, Enter and a gamepad (D-pad, left stick, A) work the plain controls under the UI root on its
/// object: up and down move a highlight through the buttons in hierarchy order, left and right move a highlighted
/// slider (elsewhere they move the highlight too), confirm clicks the highlighted button or flips its toggle.
/// </summary>
/// <remarks>
/// It acts only while its root shows something and no higher root covers it. The highlight appears with the first
/// key or pad press and goes when the pointer is used, as the game's menus do.
/// </remarks>
public sealed class ControlNavigator : Component
{
    /// <summary>The stick has to pass this deflection to count as a press.</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<Button> _items = [];
    private Button? _selected;
    private int _lastStickX;
    private int _lastStickY;

    /// <summary>The tint of a highlighted control that has no hover tint of its own; null keeps the default.</summary>
    public Color? HighlightColor { get; set; }

    /// <summary>The highlighted control, or null while the pointer is in use.</summary>
    public Button? Selected => _selected;

    protected internal override void Update()
    {
        var root = GetComponent<UiRoot>();
        if (root is null || root.IsCovered || !root.IsShowingAnything())
        {
            Select(null);
            return;
        }
        if (root.IsPointerDown)
        {
            Select(null);
            return;
        }
        var input = Engine.Input;
        var (stickX, stickY) = StickPresses(input);
        var up = AnyDown(input, KeyCode.UpArrow, PadButton.DpadUp) || stickY < 0;
        var down = AnyDown(input, KeyCode.DownArrow, PadButton.DpadDown) || stickY > 0;
        var left = AnyDown(input, KeyCode.LeftArrow, PadButton.DpadLeft) || stickX < 0;
        var right = AnyDown(input, KeyCode.RightArrow, PadButton.DpadRight) || stickX > 0;
        var confirm = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(PadButton.Code(PadButton.A));
        if (!(up || down || left || right || confirm))
        {
            return;
        }
        CollectItems(root.Transform);
        if (_items.Count == 0)
        {
            Select(null);
            return;
        }
        var index = _selected is null ? -1 : _items.IndexOf(_selected);
        if (index < 0)
        {
            // The first press only shows where the highlight is.
            Select(_items[0]);
            return;
        }
        var slider = _selected!.GetComponent<Slider>();
        if ((left || right) && slider is not null)
        {
            slider.StepBy(right ? 1 : -1);
        }
        else if (up || left)
        {
            Select(_items[(index - 1 + _items.Count) % _items.Count]);
        }
        else if (down || right)
        {
            Select(_items[(index + 1) % _items.Count]);
        }
        else
        {
            _selected.SimulateClick();
        }
    }

    protected internal override void OnDisable() => Select(null);

    private void Select(Button? button)
    {
        if (ReferenceEquals(button, _selected))
        {
            return;
        }
        if (_selected is { Stage: not LifeStage.Destroyed })
        {
            _selected.IsHighlighted = false;
        }
        _selected = button;
        if (button is null)
        {
            return;
        }
        // A control that brings a highlight tint of its own keeps it.
        if (HighlightColor is { } colour && button.HoverColor is null)
        {
            button.HoverColor = colour;
        }
        button.IsHighlighted = true;
    }

    private void CollectItems(Transform node)
    {
        if (ReferenceEquals(node, Transform))
        {
            _items.Clear();
        }
        if (!node.SceneObject.ActiveSelf)
        {
            return;
        }
        if (node.SceneObject.GetComponent<Button>() is { IsNavigable: true, CanReceivePointer: true } button
            && button.Widget is { IsVisible: true })
        {
            _items.Add(button);
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectItems(node.GetChild(i));
        }
    }

    private static bool AnyDown(InputState input, int key, int padButton) =>
        input.GetKeyDown(key) || input.GetKeyDown(PadButton.Code(padButton));

    /// <summary>The stick as presses: −1, 0 or +1 on each axis, reported once each time it passes the threshold.</summary>
    private (int X, int Y) StickPresses(InputState input)
    {
        var x = Direction(input.GetAxisRaw(AxisNames.LeftStickX));
        var y = Direction(input.GetAxisRaw(AxisNames.LeftStickY));
        var pressX = x != _lastStickX ? x : 0;
        var pressY = y != _lastStickY ? y : 0;
        _lastStickX = x;
        _lastStickY = y;
        return (pressX, pressY);
    }

    private static int Direction(float value) => value > StickThreshold ? 1 : value < -StickThreshold ? -1 : 0;
}
