using System.Numerics;

namespace Quellary.MapGen;

/// <summary>A flat built-up rectangle whose street grid has the given spacing.</summary>
internal sealed record TownArea(Vector2 Min, Vector2 Max, float Spacing, float MinStoreyHeight, float MaxStoreyHeight)
{
    public float Height { get; set; }

    /// <summary>A set ground height for the town; without one it takes the natural height at its centre.</summary>
    public float? Level { get; init; }

    public Vector2 Centre => (Min + Max) / 2f;

    public bool Contains(Vector2 p, float margin) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;

    /// <summary>Distance from the rectangle (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        var dx = MathF.Max(MathF.Max(Min.X - p.X, 0f), p.X - Max.X);
        var dz = MathF.Max(MathF.Max(Min.Y - p.Y, 0f), p.Y - Max.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
