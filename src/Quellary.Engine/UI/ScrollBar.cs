using System.Numerics;

namespace Quellary.Engine.UI;

/// <summary>A progress bar the player drags: the pointer's position along the bar sets the value.</summary>
/// <remarks>A bar taller than wide runs bottom to top. It adds the button that makes it reachable by the pointer.</remarks>
public class ScrollBar : ProgressBar, IDragListener
{
    public event Action? DragFinished;

    public bool IsVertical => Height > Width;

    void IDragListener.OnDrag(Vector2 rootPoint)
    {
        var (min, max) = GetScreenRect();
        var t = IsVertical
            ? SafeFraction(rootPoint.Y - min.Y, max.Y - min.Y)
            : SafeFraction(rootPoint.X - min.X, max.X - min.X);
        Value = Snap(t);
    }

    void IDragListener.OnDragEnd() => DragFinished?.Invoke();

    protected internal override void Awake()
    {
        base.Awake();
        if (GetComponent<Button>() is null)
        {
            SceneObject.AddComponent<Button>(b => b.UseTints = false);
        }
    }

    /// <summary>Turns a raw position along the bar into the value to set.</summary>
    protected virtual float Snap(float fraction) => fraction;

    private static float SafeFraction(float part, float whole) => whole <= 0f ? 0f : Math.Clamp(part / whole, 0f, 1f);
}
