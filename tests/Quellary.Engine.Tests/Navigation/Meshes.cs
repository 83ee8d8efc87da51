using System.Numerics;
using Quellary.Engine.Navigation;

namespace Quellary.Engine.Tests.Navigation;

/// <summary>Small hand-made meshes with known answers.</summary>
internal static class Meshes
{
    public static Vector3 At(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>A rectangle on the plane from (x0, z0) to (x1, z1) at height y.</summary>
    public static Vector3[] Rect(float x0, float z0, float x1, float z1, float y = 0f) =>
        [At(x0, z0, y), At(x1, z0, y), At(x1, z1, y), At(x0, z1, y)];

    /// <summary>A road 8 wide east from the origin for 40 m, then north from its end for 40 m.</summary>
    public static NavMesh LShape()
    {
        var builder = new NavMeshBuilder();
        builder.AddPolygon(Rect(0f, 0f, 40f, 8f));
        builder.AddPolygon(Rect(32f, 8f, 40f, 48f));
        return builder.Build();
    }

    /// <summary>An east–west road through a round junction at the origin (radius 11), with a road north out of it; the roads end 10 m from the centre, inside the junction.</summary>
    public static NavMesh TJunction()
    {
        var builder = new NavMeshBuilder();
        var disc = new Vector3[16];
        var corner = 11f / MathF.Cos(MathF.PI / 16f);
        for (var i = 0; i < disc.Length; i++)
        {
            var angle = i * MathF.Tau / disc.Length + MathF.PI / 16f;
            disc[i] = At(MathF.Cos(angle) * corner, MathF.Sin(angle) * corner);
        }
        builder.AddPolygon(disc);
        builder.AddPolygon(Rect(-60f, -4f, -10f, 4f));
        builder.AddPolygon(Rect(10f, -4f, 60f, 4f));
        builder.AddPolygon(Rect(-4f, 10f, 4f, 60f));
        return builder.Build();
    }

    /// <summary>Two squares 20 m apart with nothing between them.</summary>
    public static NavMesh TwoIslands()
    {
        var builder = new NavMeshBuilder();
        builder.AddPolygon(Rect(0f, 0f, 10f, 10f));
        builder.AddPolygon(Rect(30f, 0f, 40f, 10f));
        return builder.Build();
    }
}
