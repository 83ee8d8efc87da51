using System.Numerics;

namespace Quellary.Engine.UI;

/// <summary>
/// One primitive of a drawn icon, in a 0..1 box (x right, y up). Radii and thicknesses are fractions of the
/// smaller side of the widget; angles are degrees counter-clockwise from +x.
/// </summary>
public sealed record SpriteShape
{
    public ShapeKind Kind { get; init; }

    public Vector2[] Points { get; init; } = [];

    /// <summary>Radius of a circle, outer radius of a ring, roundness of a rectangle.</summary>
    public float Size { get; init; }

    /// <summary>Width of a line, or of a ring's band.</summary>
    public float Thickness { get; init; }

    public float StartAngle { get; init; }

    public float EndAngle { get; init; } = 360f;

    /// <summary>Brightness factor on the sprite's colour, so one tint gives two-tone icons.</summary>
    public float Shade { get; init; } = 1f;

    public static SpriteShape Circle(float x, float y, float radius) =>
        new() { Kind = ShapeKind.Circle, Points = [new(x, y)], Size = radius };

    public static SpriteShape Ring(float x, float y, float radius, float thickness, float startAngle = 0f, float endAngle = 360f) =>
        new() { Kind = ShapeKind.Ring, Points = [new(x, y)], Size = radius, Thickness = thickness, StartAngle = startAngle, EndAngle = endAngle };

    public static SpriteShape Rect(float x0, float y0, float x1, float y1, float roundness = 0f) =>
        new() { Kind = ShapeKind.RoundedRect, Points = [new(x0, y0), new(x1, y1)], Size = roundness };

    public static SpriteShape Line(float thickness, params Vector2[] points) =>
        new() { Kind = ShapeKind.Line, Points = points, Thickness = thickness };

    public static SpriteShape Polygon(params Vector2[] points) => new() { Kind = ShapeKind.Polygon, Points = points };

    public SpriteShape Shaded(float shade) => this with { Shade = shade };
}
