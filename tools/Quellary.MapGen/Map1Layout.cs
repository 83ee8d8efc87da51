/*
 * Describes map 1 to the MapBuilder and returns the finished MapFile. Build sets up noise, town,
 * sea and coast first, then lays the harbour grid and joins the hill roads to its nodes, and last
 * hands over the ground height function. In plan vectors Y is the map's z, and larger values lie
 * towards the sea. Coast is the shared shore line: the sea test and ShapeCoast both measure from
 * it, so moving it moves both.
 */
using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Maps;

namespace Quellary.MapGen;

/// <summary>Map 1: a harbour town on a northern coast with a loop of hill roads behind it.</summary>
internal static class Map1Layout
{
    public const int Seed = 1601;
    private const float Size = 1600f;
    private const float Road = 8f;
    private const float SeaLevel = 0f;

    public static MapFile Build()
    {
        var builder = new MapBuilder("map1", Seed, Size, wraps: false, cellSize: 8f);
        builder.TrafficObeysLights = true;
        // Map 0's knocked cars find their way back; map 1's stop where they were hit.
        builder.TrafficActionWhenHit = 1;
        var random = builder.Random;
        // The three noises draw on the builder's one Random in turn, so their order is part of
        // what the seed produces.
        var hills = new PeriodicNoise(random, 4, Size);
        var ridges = new PeriodicNoise(random, 11, Size);
        var detail = new PeriodicNoise(random, 40, Size);
        var harbour = new TownArea(new Vector2(-450f, 130f), new Vector2(450f, 370f), 120f, 6f, 20f) { Level = 4f };
        builder.Towns.Add(harbour);
        builder.ShapeGround = ShapeCoast;
        builder.InSea = p => p.Y > Coast(p.X) - 10f;
        // The box reaches from y = -16 up to sea level and from z = 380 to 800, the map's edge. It
        // starts inland of the shore, which swings between 405 and 455.
        builder.Water.Add(new WaterVolumeRecord
        {
            Name = "Sea",
            Center = [0f, SeaLevel - 8f, 590f],
            Size = [Size, 16f, 420f],
            Tag = GameTags.Water,
        });

        var graph = builder.Graph;
        // The harbour grid: streets every 150 m along x, three rows, the waterfront row nearest the sea.
        float[] xs = [-450f, -300f, -150f, 0f, 150f, 300f, 450f];
        float[] zs = [130f, 250f, 370f];
        // Nodes are made here with the town flag; the lookups below repeat the positions without
        // it, so this pass has to come first.
        foreach (var x in xs)
        {
            foreach (var z in zs)
            {
                graph.NodeAt(new Vector2(x, z), town: true);
            }
        }
        for (var i = 0; i < xs.Length; i++)
        {
            for (var j = 0; j < zs.Length; j++)
            {
                var node = graph.NodeAt(new Vector2(xs[i], zs[j]));
                // Each node links only to its next neighbour along x and along z, so no street is
                // laid twice: 18 along x and 14 along z.
                if (i + 1 < xs.Length)
                {
                    graph.AddStraight(node, graph.NodeAt(new Vector2(xs[i + 1], zs[j])), Road, town: true);
                }
                if (j + 1 < zs.Length)
                {
                    graph.AddStraight(node, graph.NodeAt(new Vector2(xs[i], zs[j + 1])), Road, town: true);
                }
            }
        }
        // k0, k4 and centre are existing grid nodes on the inland row, which is what joins the
        // hill roads to the town; the others are new.
        var k0 = graph.NodeAt(new Vector2(-450f, 130f));
        var k4 = graph.NodeAt(new Vector2(450f, 130f));
        var k1 = graph.AddNode(new Vector2(-660f, -300f));
        var k2 = graph.AddNode(new Vector2(0f, -680f));
        var k3 = graph.AddNode(new Vector2(660f, -300f));
        var middle = graph.AddNode(new Vector2(0f, -300f));
        var centre = graph.NodeAt(new Vector2(0f, 130f));
        // The tangent at k1 runs from the last point before it to the first one after: (90, -370),
        // or about (0.24, -0.97) at unit length. t3 does the same at k3.
        var t1 = Vector2.Normalize(new Vector2(-600f, -520f) - new Vector2(-690f, -150f));
        var t3 = Vector2.Normalize(new Vector2(690f, -150f) - new Vector2(600f, -520f));
        // The hill loop, anticlockwise from the town's west corner.
        graph.AddChain(k0, k1, [new(-600f, 20f), new(-690f, -150f)], new Vector2(-1f, 0f), -t1, Road);
        graph.AddChain(k1, k2, [new(-600f, -520f), new(-350f, -660f)], t1, new Vector2(-1f, 0f), Road);
        graph.AddChain(k2, k3, [new(350f, -660f), new(600f, -520f)], new Vector2(1f, 0f), -t3, Road);
        graph.AddChain(k3, k4, [new(690f, -150f), new(600f, 20f)], t3, new Vector2(1f, 0f), Road);
        // The cross road over the hills and the road up from the harbour.
        graph.AddChain(k1, middle, [new(-330f, -330f)], new Vector2(1f, 0f), new Vector2(-1f, 0f), Road);
        graph.AddChain(middle, k3, [new(330f, -270f)], new Vector2(1f, 0f), new Vector2(-1f, 0f), Road);
        graph.AddChain(centre, middle, [new(20f, -80f)], new Vector2(0f, -1f), new Vector2(0f, 1f), Road);
        graph.AddChain(middle, k2, [new(-20f, -500f)], new Vector2(0f, -1f), new Vector2(0f, 1f), Road);

        builder.SpawnRoads.Add((new Vector2(-450f, 130f), new Vector2(-300f, 130f)));
        builder.SpawnRoads.Add((new Vector2(0f, 370f), new Vector2(150f, 370f)));
        // The last term tilts the land towards the sea, adding 24 at the inland edge (-800) and
        // taking 24 away at the seaward edge.
        return builder.Build(p =>
            30f + 40f * hills.Sample(p.X, p.Y) + 14f * ridges.Sample(p.X, p.Y) + 2f * detail.Sample(p.X, p.Y) - p.Y * 0.03f);
    }

    private static float Coast(float x) => 430f + 25f * MathF.Sin(x / 130f);

    /// <summary>A beach falling from the harbour into the sea: gentle enough to drive into the water.</summary>
    private static void ShapeCoast(Terrain terrain)
    {
        for (var r = 0; r < terrain.Rows; r++)
        {
            for (var c = 0; c < terrain.Columns; c++)
            {
                var p = terrain.CellPosition(c, r);
                var start = Coast(p.X) - 40f;
                // Ground further inland than 40 before the shore line keeps its height.
                if (p.Y <= start)
                {
                    continue;
                }
                var i = r * terrain.Columns + c;
                // The beach drops 1 in 5 from 3.5, so it crosses sea level 17.5 past its start and
                // is at -4.5 on the shore line.
                var beach = 3.5f - (p.Y - start) * 0.2f;
                // The weight grows from 0 over the first 30 units, easing the old ground into the
                // beach so that no step appears where it begins.
                var w = Terrain.Smooth((p.Y - start) / 30f);
                // The floor of -14 stops the slope from falling on without end; the beach line
                // itself gets there 87.5 past its start.
                terrain.Heights[i] = MathF.Max(-14f, terrain.Heights[i] + (beach - terrain.Heights[i]) * w);
            }
        }
    }
}
