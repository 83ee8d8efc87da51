using System.Numerics;

namespace Quellary.MapGen;

/// <summary>An elliptical basin filled with water to <see cref="SurfaceY"/>.</summary>
internal sealed record Lake(string Name, Vector2 Centre, float RadiusX, float RadiusZ, float Depth)
{
    public float SurfaceY { get; set; }

    /// <summary>1 on the shore line, below 1 over the water.</summary>
    public float NormalisedDistance(Vector2 p)
    {
        var dx = (p.X - Centre.X) / RadiusX;
        var dz = (p.Y - Centre.Y) / RadiusZ;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
