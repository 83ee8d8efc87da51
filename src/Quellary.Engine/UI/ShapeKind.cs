namespace Quellary.Engine.UI;

public enum ShapeKind
{
    /// <summary>A filled disc: one point (centre) and a radius.</summary>
    Circle,

    /// <summary>A band between two radii, optionally only an arc: one point (centre).</summary>
    Ring,

    /// <summary>A filled rectangle with rounded corners: two points (min, max) and a roundness.</summary>
    RoundedRect,

    /// <summary>A thick open line through two or more points.</summary>
    Line,

    /// <summary>A filled convex polygon, three or more points.</summary>
    Polygon,
}
