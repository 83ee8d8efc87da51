using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>
/// The root of a user interface: reads the pointer each frame, sends presses, clicks and drags to the topmost
/// button under it, and lists the visible widgets back to front for drawing.
/// </summary>
/// <remarks>UI space is the 1280×720 reference resolution with the origin at the centre of the screen and +y up.</remarks>
public class UiRoot : Component
{
    /// <summary>Two clicks on one button within this many real seconds make a double click.</summary>
    public const float DoubleClickTime = 0.35f;

    private static readonly SceneRegistry<UiRoot> EnabledOnes = new();
    private Button? _pressed;
    private bool _pointerWasDown;
    private Vector2 _pointer;
    private Button? _lastClicked;
    private double _lastClickTime = double.NegativeInfinity;

    public static Vector2 ReferenceSize => new(1280f, 720f);

    /// <summary>
    /// The UI space a window of <paramref name="screenPixels"/> shows: the reference size at the scale that fits it,
    /// widened or heightened to the window's shape, so the reference frame stays whole and centred.
    /// </summary>
    public static Vector2 CanvasSizeFor(Vector2 screenPixels)
    {
        var scale = MathF.Min(screenPixels.X / ReferenceSize.X, screenPixels.Y / ReferenceSize.Y);
        return scale > 0f && float.IsFinite(scale) ? screenPixels / scale : ReferenceSize;
    }

    /// <summary>Roots with a higher order draw on top and take the pointer first; equal orders keep the order they were enabled in.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The last pointer position seen, in UI space.</summary>
    public Vector2 PointerPosition => _pointer;

    public bool IsPointerDown => _pointerWasDown;

    /// <summary>The enabled roots of a scene on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<UiRoot> EnabledIn(Scene.Scene scene) => EnabledOnes.In(scene);

    /// <summary>The button a press at <paramref name="uiPoint"/> would reach among all the scene's roots: the highest sorting order first.</summary>
    public static Button? FindTopmostButtonAt(Scene.Scene scene, Vector2 uiPoint)
    {
        Button? found = null;
        var order = int.MinValue;
        foreach (var root in EnabledOnes.In(scene))
        {
            if (root.SortingOrder >= order && root.FindTopmostButtonAt(uiPoint) is { } button)
            {
                found = button;
                order = root.SortingOrder;
            }
        }
        return found;
    }

    /// <summary>Whether a root of the same scene with a higher sorting order is showing anything over this one.</summary>
    /// <remarks>Menus driven by keys check it, so a key meant for an overlay does not also work the screen below.</remarks>
    public bool IsCovered
    {
        get
        {
            foreach (var other in EnabledOnes.In(SceneObject.Scene))
            {
                if (other.SortingOrder > SortingOrder && other.IsShowingAnything())
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Whether any widget under this root is visible.</summary>
    public bool IsShowingAnything() => AnyVisible(Transform);

    /// <summary>Converts a position in reference pixels with the origin at the bottom left to UI space.</summary>
    public static Vector2 FromReferencePixels(Vector2 position) => position - ReferenceSize * 0.5f;

    /// <summary>The button that would take a press at <paramref name="uiPoint"/>: highest depth, then latest drawn.</summary>
    public Button? FindTopmostButtonAt(Vector2 uiPoint)
    {
        Button? best = null;
        var bestDepth = int.MinValue;
        FindTopmost(Transform, uiPoint, ref best, ref bestDepth);
        return best;
    }

    /// <summary>Fills <paramref name="into"/> with the visible widgets under this root, back to front.</summary>
    public void CollectDrawList(List<Widget> into)
    {
        into.Clear();
        Collect(Transform, into);
        // Insertion sort: stable, so equal depths keep hierarchy order, and it allocates nothing.
        for (var i = 1; i < into.Count; i++)
        {
            var item = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > item.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        var down = false;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            _pointer = FromReferencePixels(touch.Position);
            down = touch.Phase != Input.TouchPhase.Ended;
        }

        if (down && !_pointerWasDown)
        {
            _pressed = IsPointerTakenAbove(_pointer) ? null : FindTopmostButtonAt(_pointer);
            _pressed?.NotifyPress(true);
        }
        if (down && _pressed is not null)
        {
            NotifyDrag(_pressed, _pointer, ended: false);
        }
        if (!down && _pointerWasDown && _pressed is { } released)
        {
            _pressed = null;
            Release(released);
        }
        _pointerWasDown = down;
    }

    protected internal override void OnEnable()
    {
        EnabledOnes.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledOnes.Remove(this);
        _pressed = null;
        _pointerWasDown = false;
    }

    /// <summary>A root drawn above this one takes presses that land on one of its buttons.</summary>
    private bool IsPointerTakenAbove(Vector2 point)
    {
        foreach (var other in EnabledOnes.In(SceneObject.Scene))
        {
            if (other.SortingOrder > SortingOrder && other.FindTopmostButtonAt(point) is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyVisible(Transform node)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
        {
            return false;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget widget && widget.IsVisible)
            {
                return true;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (AnyVisible(children[i]))
            {
                return true;
            }
        }
        return false;
    }

    private void Release(Button button)
    {
        if (button.Stage == LifeStage.Destroyed)
        {
            return;
        }
        button.NotifyPress(false);
        NotifyDrag(button, _pointer, ended: true);
        if (!ReferenceEquals(FindTopmostButtonAt(_pointer), button))
        {
            return;
        }
        var now = Time.UnscaledTime;
        var isDouble = ReferenceEquals(_lastClicked, button) && now - _lastClickTime <= DoubleClickTime;
        // A double click consumes both clicks, so a third quick click starts a new pair.
        _lastClicked = isDouble ? null : button;
        _lastClickTime = now;
        button.NotifyClick(isDouble);
    }

    private static void NotifyDrag(Button button, Vector2 point, bool ended)
    {
        var components = button.SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is IDragListener listener && components[i].IsActiveAndEnabled)
            {
                if (ended)
                {
                    listener.OnDragEnd();
                }
                else
                {
                    listener.OnDrag(point);
                }
            }
        }
    }

    private static void FindTopmost(Transform node, Vector2 point, ref Button? best, ref int bestDepth)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
        {
            return;
        }
        var button = sceneObject.GetComponent<Button>();
        if (button is not null && button.CanReceivePointer && button.Widget is { } widget
            && widget.Depth >= bestDepth && widget.Contains(point))
        {
            best = button;
            bestDepth = widget.Depth;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindTopmost(children[i], point, ref best, ref bestDepth);
        }
    }

    private static void Collect(Transform node, List<Widget> into)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
        {
            return;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget widget && widget.IsVisible)
            {
                into.Add(widget);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    internal override void MovedFrom(Scene.Scene from) => EnabledOnes.Move(this, from);
}
