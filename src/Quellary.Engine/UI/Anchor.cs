using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>Ties one side of a widget to a point along another transform's extent, plus a pixel offset.</summary>
public sealed class Anchor
{
    /// <summary>The transform anchored to; null leaves the side free.</summary>
    public Transform? Target { get; set; }

    /// <summary>Position along the target's extent on this axis: 0 is its left or bottom edge, 1 its right or top.</summary>
    public float Relative { get; set; }

    /// <summary>Offset in reference pixels added after the relative position.</summary>
    public float Absolute { get; set; }

    public bool IsSet => Target is not null;

    /// <summary>The widget on the target, looked up when anchors are reset (null for a bare transform).</summary>
    internal Widget? TargetWidget { get; set; }

    public void Set(Transform target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    public void Clear()
    {
        Target = null;
        TargetWidget = null;
    }
}
