using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>
/// Keeps an object at its distance from the edges it is pinned to when the window is wider or taller than the
/// reference frame, so corner controls stay in the corners instead of drifting towards the middle.
/// </summary>
public sealed class EdgePin : Component
{
    private Vector3 _laidOutAt;

    /// <summary>Per axis: −1 the left or bottom edge, 1 the right or top edge, 0 the middle.</summary>
    public Vector2 Edges { get; set; }

    protected internal override void Awake() => _laidOutAt = Transform.LocalPosition;

    protected internal override void LateUpdate()
    {
        var spare = (UiRoot.CanvasSizeFor(Engine.Input.ScreenSize) - UiRoot.ReferenceSize) * 0.5f;
        Transform.LocalPosition = _laidOutAt + new Vector3(Edges * spare, 0f);
    }
}
