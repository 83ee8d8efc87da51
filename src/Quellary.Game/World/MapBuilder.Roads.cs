/*
 * Turns road curves and junction records into drawn surfaces and box colliders. BuildRoad samples
 * the cubic centre line into points and level right-hand vectors, which Strip and Skirt sweep into
 * asphalt, kerbs and paint, and AddRoadColliders lays boxes along the same points. BuildJunction
 * adds a disc, an octagonal collider and, where the record asks for one, a roundabout island with
 * a tree. Meshes go into the shared cell batches and colliders under the shared cell groups, each
 * chosen by position.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>Metres between samples along a road's centre line.</summary>
    public const float RoadStep = 4f;

    /// <summary>Height of the asphalt above the road's centre line, so the ground never shows through.</summary>
    public const float RoadLift = 0.06f;

    private static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Kerb = new(0.5f, 0.5f, 0.48f);
    private static readonly Color WhitePaint = new(0.92f, 0.92f, 0.88f);
    private static readonly Color YellowPaint = new(0.95f, 0.78f, 0.2f);

    /// <summary>A point of a cubic curve at progress <paramref name="t"/>.</summary>
    public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // The four weights sum to 1, so t = 0 gives p0 and t = 1 gives p3 exactly; at t = 0.5 they
        // are 1/8, 3/8, 3/8 and 1/8.
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private static void BuildRoads(Scene scene, CellGroups colliders, MapData map, CellBatches batches)
    {
        var index = 0;
        foreach (var road in map.File.Roads)
        {
            BuildRoad(scene, colliders, road, batches, index++);
        }
        foreach (var junction in map.File.Junctions)
        {
            BuildJunction(scene, colliders, junction, batches);
        }
    }

    private static void BuildRoad(Scene scene, CellGroups colliders, RoadSurfaceRecord road, CellBatches batches, int index)
    {
        // Four control points lie flat in one array, three numbers each, starting at 0, 3, 6 and
        // 9.
        var p = road.Points;
        var p0 = Point(p, 0);
        var p1 = Point(p, 3);
        var p2 = Point(p, 6);
        var p3 = Point(p, 9);
        // The path through the control points is never shorter than the curve, so the samples
        // average at most RoadStep apart. A 100 m path gives 25 steps.
        var length = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / RoadStep));
        var (centres, rights) = SampleCentreLine(p0, p1, p2, p3, steps);
        // A straight, evenly sloped road needs few samples for its surface; its dashes keep the fine ones.
        var straight = IsStraight(p0, p1, p2, p3);
        var (surface, surfaceRights) = straight ? SampleCentreLine(p0, p1, p2, p3, Math.Max(1, steps / 8)) : (centres, rights);
        var half = road.Width * 0.5f;
        // The whole surface goes into the batch of its middle sample, even if the road crosses
        // cells; the colliders pick a cell box by box.
        var mid = centres[steps / 2];
        var builder = batches.At(mid.X, mid.Z, BatchKind.Road);
        Strip(builder, surface, surfaceRights, -half, half, 0f, Asphalt);
        // Skirts down the sides hide the gap where the road crosses a slope.
        Skirt(builder, surface, surfaceRights, half + 0.4f, Kerb);
        Skirt(builder, surface, surfaceRights, -half - 0.4f, Kerb);
        Strip(builder, surface, surfaceRights, half, half + 0.4f, 0.04f, Kerb);
        Strip(builder, surface, surfaceRights, -half - 0.4f, -half, 0.04f, Kerb);
        // Paint floats 0.015 above the asphalt, since surfaces at the same height would flicker.
        Strip(builder, surface, surfaceRights, half - 0.45f, half - 0.3f, 0.015f, WhitePaint);
        Strip(builder, surface, surfaceRights, -half + 0.3f, -half + 0.45f, 0.015f, WhitePaint);
        switch (road.CentreLine)
        {
            case "solid":
                Strip(builder, surface, surfaceRights, -0.2f, -0.05f, 0.015f, YellowPaint);
                Strip(builder, surface, surfaceRights, 0.05f, 0.2f, 0.015f, YellowPaint);
                break;
            case "dashed":
                // Paints one step and skips the next. A span of two samples always fits, because
                // the arrays hold steps + 1 entries.
                for (var i = 0; i < steps; i += 2)
                {
                    Strip(builder, centres.AsSpan(i, 2), rights.AsSpan(i, 2), -0.08f, 0.08f, 0.015f, WhitePaint);
                }
                break;
        }
        // The extra 0.8 covers the 0.4 kerb on each side.
        AddRoadColliders(scene, colliders, centres, road.Width + 0.8f, index);
    }

    internal static (Vector3[] Centres, Vector3[] Rights) SampleCentreLine(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int steps)
    {
        var centres = new Vector3[steps + 1];
        var rights = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            centres[i] = Cubic(p0, p1, p2, p3, i / (float)steps) + new Vector3(0f, RoadLift, 0f);
        }
        // Needs a second loop because each direction is taken from the neighbours on both sides;
        // the two ends use the one neighbour they have.
        for (var i = 0; i <= steps; i++)
        {
            var ahead = centres[Math.Min(i + 1, steps)] - centres[Math.Max(i - 1, 0)];
            // Dropping the height keeps the right vectors horizontal and of length 1, so offsets
            // are true metres and the road never banks.
            ahead.Y = 0f;
            ahead = ahead.LengthSquared() > 0f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            rights[i] = Vector3.Cross(Vector3.UnitY, ahead);
        }
        return (centres, rights);
    }

    /// <summary>True when the inner control points lie on the line from the first to the last, within a few centimetres.</summary>
    public static bool IsStraight(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var line = p3 - p0;
        var length = line.Length();
        if (length < 0.01f)
        {
            return true;
        }
        var direction = line / length;
        float Off(Vector3 p)
        {
            var along = p - p0;
            // Removes the part of the offset that runs along the line and measures what is left,
            // height included: a point 0.2 above a level line is 0.2 off, so the road counts as
            // curved.
            return (along - direction * Vector3.Dot(along, direction)).Length();
        }
        return Off(p1) < 0.05f && Off(p2) < 0.05f;
    }

    /// <summary>A flat band between two offsets to the right of a centre line, <paramref name="lift"/> above it.</summary>
    private static void Strip(MeshBuilder builder, ReadOnlySpan<Vector3> centres, ReadOnlySpan<Vector3> rights, float from, float to,
        float lift, Color color)
    {
        // Each sample adds two vertices, from and then to. Callers pass the smaller offset first,
        // which makes the triangles wind to face up.
        var first = builder.Reserve(centres.Length * 2);
        var up = new Vector3(0f, lift, 0f);
        for (var i = 0; i < centres.Length; i++)
        {
            builder.AddVertex(centres[i] + rights[i] * from + up, Vector3.UnitY, color);
            builder.AddVertex(centres[i] + rights[i] * to + up, Vector3.UnitY, color);
        }
        for (var i = 0; i < centres.Length - 1; i++)
        {
            var a = first + 2 * i;
            builder.AddTriangle(a, a + 2, a + 3);
            builder.AddTriangle(a, a + 3, a + 1);
        }
    }

    private static void Skirt(MeshBuilder builder, ReadOnlySpan<Vector3> centres, ReadOnlySpan<Vector3> rights, float offset, Color color)
    {
        var first = builder.Reserve(centres.Length * 2);
        var side = MathF.Sign(offset);
        for (var i = 0; i < centres.Length; i++)
        {
            // The top edge sits at the 0.04 lift of the kerb strip and so joins it; the lower edge
            // drops 1.5 and leans 0.6 outwards.
            var edge = centres[i] + rights[i] * offset + new Vector3(0f, 0.04f, 0f);
            builder.AddVertex(edge, rights[i] * side, color);
            builder.AddVertex(edge + rights[i] * (side * 0.6f) - new Vector3(0f, 1.5f, 0f), rights[i] * side, color);
        }
        for (var i = 0; i < centres.Length - 1; i++)
        {
            var a = first + 2 * i;
            builder.AddTriangle(a, a + 2, a + 3);
            builder.AddTriangle(a, a + 3, a + 1);
        }
    }

    /// <summary>Thin boxes under the asphalt, one per few samples, on the "Road" layer.</summary>
    private static void AddRoadColliders(Scene scene, CellGroups colliders, Vector3[] centres, float width, int index)
    {
        const int samplesPerBox = 5;
        for (var i = 0; i < centres.Length - 1; i += samplesPerBox)
        {
            var a = centres[i];
            // The last box stops at the final sample: 12 steps give boxes over 0-5, 5-10 and
            // 10-12.
            var b = centres[Math.Min(i + samplesPerBox, centres.Length - 1)];
            var along = b - a;
            var length = along.Length();
            if (length < 0.01f)
            {
                continue;
            }
            var part = scene.CreateObject($"Road {index}", colliders.At(a.X, a.Z));
            part.Layer = GameLayers.Road;
            var forward = along / length;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            var yaw = MathF.Atan2(flat.X, flat.Z);
            // A positive pitch tips +Z downwards, so a climb needs the minus sign. The clamp keeps
            // rounding just past 1 from making Asin return NaN.
            var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
            part.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            // Sinks the box by half its thickness along its own up axis, so the top face runs
            // through both samples on a slope too.
            part.Transform.Position = (a + b) * 0.5f - part.Transform.Up * 0.25f;
            // The extra 0.6 overlaps neighbouring boxes by 0.3 at each end and closes the seams
            // where the road bends.
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 0.5f, length + 0.6f));
        }
    }

    private static void BuildJunction(Scene scene, CellGroups colliders, JunctionRecord junction, CellBatches batches)
    {
        // The extra 0.01 puts the disc above the ends of roads that run into it.
        var centre = Point(junction.Center) + new Vector3(0f, RoadLift + 0.01f, 0f);
        var builder = batches.At(centre.X, centre.Z, BatchKind.Road);
        Disc(builder, centre, junction.Radius, Asphalt);
        var parent = colliders.At(centre.X, centre.Z);
        var part = scene.CreateObject("Junction", parent);
        part.Layer = GameLayers.Road;
        part.Transform.Position = centre - new Vector3(0f, 0.25f, 0f);
        // An octagon inside the drawn disc, the union of four crossing bars: a square would stand proud of the
        // carved verge at its corners, an invisible ledge in the grass.
        var inner = junction.Radius * MathF.Cos(MathF.PI / 8f);
        // For a radius of 10, inner is 9.24 and halfSide 3.83, so each bar's corners lie exactly
        // on the circle. Each bar supplies two opposite sides of the eight.
        var halfSide = inner * MathF.Tan(MathF.PI / 8f);
        for (var k = 0; k < 4; k++)
        {
            var bar = scene.CreateObject("Junction Bar", part.Transform);
            bar.Layer = GameLayers.Road;
            bar.Transform.LocalRotation = Yaw(k * 45f);
            bar.AddComponent<BoxCollider>(c => c.Size = new Vector3(inner * 2f, 0.5f, halfSide * 2f));
        }
        if (junction.IslandRadius <= 0f)
        {
            return;
        }
        // The wall starts 0.5 below the disc and ends 0.25 above it, the height at which the grass
        // and the tree are set.
        builder.AddFrustum(centre - new Vector3(0f, 0.5f, 0f), junction.IslandRadius, junction.IslandRadius, 0.75f, 32, Kerb);
        Disc(builder, centre + new Vector3(0f, 0.25f, 0f), junction.IslandRadius - 0.3f, LowGrass);
        var island = scene.CreateObject("Roundabout Island", parent);
        island.Layer = GameLayers.Buildings;
        island.Transform.Position = centre;
        // A square of 1.4 radii has its corners at 0.99 of the radius, just inside the round
        // island.
        island.AddComponent<BoxCollider>(c => c.Size = new Vector3(junction.IslandRadius * 1.4f, 1f, junction.IslandRadius * 1.4f));
        var trees = batches.At(centre.X, centre.Z, BatchKind.Trees);
        // The fixed height and seed give every island the same tree. It is only drawn, with no
        // trunk collider or TreeSnap.
        AddTree(trees, centre + new Vector3(0f, 0.25f, 0f), 9f, 1);
    }

    private static void Disc(MeshBuilder builder, Vector3 centre, float radius, Color color)
    {
        const int sides = 32;
        var first = builder.Reserve(sides + 1);
        builder.AddVertex(centre, Vector3.UnitY, color);
        for (var i = 0; i < sides; i++)
        {
            var angle = i * MathF.Tau / sides;
            builder.AddVertex(centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius, Vector3.UnitY, color);
        }
        for (var i = 0; i < sides; i++)
        {
            // A fan around the centre vertex; the modulo joins the last rim vertex back to the
            // first.
            builder.AddTriangle(first, first + 1 + i, first + 1 + (i + 1) % sides);
        }
    }
}
