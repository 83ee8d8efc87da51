using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

/// <summary>The navigation mesh of a map's drivable surfaces: each road as a strip of quads along its centre line, each junction as a disc (a ring round a roundabout's island).</summary>
/// <remarks>Roads end a little inside their junctions' discs; the mesh links them wherever one polygon's edge opens into another.</remarks>
public static class RoadNavMesh
{
    /// <summary>Longest quad along a straight road.</summary>
    public const float StraightStep = 80f;

    /// <summary>Longest quad along a curved road.</summary>
    public const float CurvedStep = 30f;

    /// <summary>Most a curved road turns over one quad, in degrees: with at most 30 m a quad, its sides stray under half a metre from the drawn road.</summary>
    public const float TurnPerQuad = 7.5f;

    private const int DiscSides = 16;

    public static NavMesh Build(MapFile map)
    {
        var builder = new NavMeshBuilder();
        foreach (var road in map.Roads)
        {
            AddRoad(builder, road);
        }
        foreach (var junction in map.Junctions)
        {
            AddJunction(builder, junction);
        }
        return builder.Build();
    }

    private static void AddRoad(NavMeshBuilder builder, RoadSurfaceRecord road)
    {
        var p0 = MapBuilder.Point(road.Points, 0);
        var p1 = MapBuilder.Point(road.Points, 3);
        var p2 = MapBuilder.Point(road.Points, 6);
        var p3 = MapBuilder.Point(road.Points, 9);
        var length = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
        var quads = MapBuilder.IsStraight(p0, p1, p2, p3)
            ? (int)MathF.Ceiling(length / StraightStep)
            : Math.Max((int)MathF.Ceiling(length / CurvedStep), (int)MathF.Ceiling(Turn(p0, p1, p2, p3) / TurnPerQuad));
        var (centres, rights) = MapBuilder.SampleCentreLine(p0, p1, p2, p3, Math.Max(1, quads));
        var half = road.Width * 0.5f;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i + 1 < centres.Length; i++)
        {
            quad[0] = centres[i] - rights[i] * half;
            quad[1] = centres[i] + rights[i] * half;
            quad[2] = centres[i + 1] + rights[i + 1] * half;
            quad[3] = centres[i + 1] - rights[i + 1] * half;
            AddConvex(builder, quad);
        }
    }

    /// <summary>How far a centre line turns from end to end seen from above, in degrees, over fine samples.</summary>
    private static float Turn(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        const int samples = 32;
        var turn = 0f;
        var previous = Vector2.Zero;
        var last = new Vector2(p0.X, p0.Z);
        for (var i = 1; i <= samples; i++)
        {
            var point = MapBuilder.Cubic(p0, p1, p2, p3, i / (float)samples);
            var heading = new Vector2(point.X, point.Z) - last;
            last = new Vector2(point.X, point.Z);
            if (heading.LengthSquared() < 1e-8f)
            {
                continue;
            }
            heading = Vector2.Normalize(heading);
            if (previous != Vector2.Zero)
            {
                turn += MathF.Acos(Math.Clamp(Vector2.Dot(previous, heading), -1f, 1f));
            }
            previous = heading;
        }
        return turn * 180f / MathF.PI;
    }

    private static void AddJunction(NavMeshBuilder builder, JunctionRecord junction)
    {
        var centre = MapBuilder.Point(junction.Center) + new Vector3(0f, MapBuilder.RoadLift, 0f);
        // Corners far enough out that the sides, not just the corners, reach the paved disc's edge.
        var outer = junction.Radius / MathF.Cos(MathF.PI / DiscSides);
        Span<Vector3> rim = stackalloc Vector3[DiscSides];
        for (var i = 0; i < DiscSides; i++)
        {
            rim[i] = centre + Around(i) * outer;
        }
        if (junction.IslandRadius <= 0f)
        {
            builder.AddPolygon(rim);
            return;
        }
        // The island's polygon goes round its circle too, so that no chord of the ring cuts across the kerb.
        var island = junction.IslandRadius / MathF.Cos(MathF.PI / DiscSides);
        Span<Vector3> sector = stackalloc Vector3[4];
        for (var i = 0; i < DiscSides; i++)
        {
            var next = (i + 1) % DiscSides;
            sector[0] = centre + Around(i) * island;
            sector[1] = rim[i];
            sector[2] = rim[next];
            sector[3] = centre + Around(next) * island;
            builder.AddPolygon(sector);
        }
    }

    private static Vector3 Around(int side)
    {
        var (sin, cos) = MathF.SinCos(side * MathF.Tau / DiscSides);
        return new Vector3(cos, 0f, sin);
    }

    /// <summary>A quad of a tight bend can fold; its two triangles never do.</summary>
    private static void AddConvex(NavMeshBuilder builder, ReadOnlySpan<Vector3> quad)
    {
        if (NavMeshBuilder.IsConvex(quad))
        {
            builder.AddPolygon(quad);
            return;
        }
        builder.AddPolygon([quad[0], quad[1], quad[2]]);
        builder.AddPolygon([quad[0], quad[2], quad[3]]);
    }
}
