using System.Numerics;
using Quellary.Game.Maps;

namespace Quellary.MapGen;

/// <summary>Map 0: a wrapping square of country roads on a 1124 m grid, a city, a small town, a lake and a roundabout.</summary>
internal static class Map0Layout
{
    public const int Seed = 4496;
    private const float Size = 4496f;
    private const float Arterial = 9f;
    private const float Street = 8f;
    private const float RingRadius = 30f;
    private static readonly float[] Lines = [-1686f, -562f, 562f, 1686f];
    private static readonly Vector2 RoundaboutCentre = new(562f, -562f);

    public static MapFile Build()
    {
        var builder = new MapBuilder("map0", Seed, Size, wraps: true, cellSize: 8f);
        builder.TrafficObeysLights = true;
        // Map 0's knocked cars find their way back; map 1's stop where they were hit.
        builder.TrafficActionWhenHit = 2;
        var random = builder.Random;
        var broad = new PeriodicNoise(random, 4, Size);
        var hills = new PeriodicNoise(random, 14, Size);
        var detail = new PeriodicNoise(random, 56, Size);
        var city = new TownArea(new Vector2(Lines[0], Lines[0]), new Vector2(Lines[1], Lines[1]), 140.5f, 10f, 70f);
        var town = new TownArea(new Vector2(Lines[2], Lines[2]), new Vector2(Lines[3], Lines[3]), 281f, 6f, 22f);
        builder.Towns.Add(city);
        builder.Towns.Add(town);
        builder.Lakes.Add(new Lake("Lake", new Vector2(-1000f, 1124f), 240f, 320f, 5f));
        builder.FlatDiscs.Add((RoundaboutCentre, RingRadius + 20f, RingRadius + 90f));

        var graph = builder.Graph;
        AddTownGrid(graph, city);
        AddTownGrid(graph, town);
        var ring = AddRoundabout(graph, builder);
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                // Roads along z at x = Lines[i] from Lines[j] to the next line, and along x likewise.
                AddArterial(graph, random, ring, new Vector2(Lines[i], Lines[j]), new Vector2(0f, 1f), InTown(i, j));
                AddArterial(graph, random, ring, new Vector2(Lines[j], Lines[i]), new Vector2(1f, 0f), InTown(i, j));
            }
        }
        // The long level straight east of the city, where a drive begins.
        builder.SpawnRoads.Add((new Vector2(Lines[1], Lines[0]), new Vector2(Lines[2], Lines[0])));
        builder.SpawnRoads.Add((new Vector2(Lines[2] + 281f, Lines[2]), new Vector2(Lines[2] + 562f, Lines[2])));
        return builder.Build(p => 45f + 38f * broad.Sample(p.X, p.Y) + 12f * hills.Sample(p.X, p.Y) + 2.5f * detail.Sample(p.X, p.Y));
    }

    /// <summary>The town cells: the city between lines 0 and 1, the town between lines 2 and 3.</summary>
    private static bool InTown(int lineIndex, int segmentIndex) =>
        (lineIndex is 0 or 1 && segmentIndex == 0) || (lineIndex is 2 or 3 && segmentIndex == 2);

    private static void AddTownGrid(RoadGraph graph, TownArea area)
    {
        var n = (int)MathF.Round((area.Max.X - area.Min.X) / area.Spacing);
        var nodes = new GraphNode[n + 1, n + 1];
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                nodes[i, j] = graph.NodeAt(area.Min + new Vector2(i * area.Spacing, j * area.Spacing), town: true);
            }
        }
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var edgeWidth = i == 0 || i == n ? Arterial : Street;
                graph.AddStraight(nodes[i, j], nodes[i, j + 1], edgeWidth, town: true, level: false);
                graph.AddStraight(nodes[j, i], nodes[j + 1, i], edgeWidth, town: true, level: false);
            }
        }
    }

    private static Dictionary<Vector2, GraphNode> AddRoundabout(RoadGraph graph, MapBuilder builder)
    {
        var ends = new Dictionary<Vector2, GraphNode>();
        var nodes = new GraphNode[4];
        for (var k = 0; k < 4; k++)
        {
            var angle = k * MathF.PI / 2f;
            var radial = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            nodes[k] = graph.AddNode(RoundaboutCentre + radial * RingRadius, merge: true);
            ends[RoundDirection(radial)] = nodes[k];
        }
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2f;
            var b = a + MathF.PI / 2f;
            var travelA = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var travelB = new Vector2(-MathF.Sin(b), MathF.Cos(b));
            // Anticlockwise on the map (east, north, west, south): drivers keep the island on their left.
            graph.AddEdge(nodes[k], nodes[(k + 1) % 4], travelA, -travelB, 7f, oneWay: true, handle: 0.45f);
        }
        builder.ExtraJunctions.Add(new JunctionRecord
        {
            Center = [RoundaboutCentre.X, 0f, RoundaboutCentre.Y],
            Radius = RingRadius + 8f,
            IslandRadius = RingRadius - 5f,
        });
        return ends;
    }

    private static Vector2 RoundDirection(Vector2 d) => new(MathF.Round(d.X), MathF.Round(d.Y));

    /// <summary>One grid segment of 1124 m from <paramref name="start"/> along <paramref name="axis"/>: straight by towns, winding elsewhere.</summary>
    private static void AddArterial(RoadGraph graph, Random random, Dictionary<Vector2, GraphNode> ring, Vector2 start, Vector2 axis, bool inTown)
    {
        if (inTown)
        {
            return;
        }
        var end = start + axis * 1124f;
        var startNode = EndNode(graph, ring, start, axis);
        var endNode = EndNode(graph, ring, end, -axis);
        var spawnStraight = axis.X == 1f && start == new Vector2(Lines[1], Lines[0]);
        if (spawnStraight)
        {
            graph.AddStraight(startNode, endNode, Arterial, level: true);
            return;
        }
        var side = NetworkBuilder.Right(axis);
        var startPoint = startNode.Position;
        var via = new List<Vector2>();
        float[] offsets = [45f, 60f, 45f];
        for (var k = 1; k <= 3; k++)
        {
            var lateral = ((float)random.NextDouble() * 2f - 1f) * offsets[k - 1];
            via.Add(graph.NearestImage(start + axis * (281f * k), startPoint) + side * lateral);
        }
        graph.AddChain(startNode, endNode, via, axis, -axis, Arterial);
    }

    /// <summary>The grid node at a crossing, or the roundabout entry facing the road that arrives along <paramref name="arm"/>.</summary>
    private static GraphNode EndNode(RoadGraph graph, Dictionary<Vector2, GraphNode> ring, Vector2 position, Vector2 arm)
    {
        var canonical = graph.Canonical(position);
        if (Vector2.Distance(canonical, RoundaboutCentre) < 1f)
        {
            return ring[RoundDirection(arm)];
        }
        return graph.NodeAt(position);
    }
}
