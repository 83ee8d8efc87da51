/*
 * Checks the navigation mesh built from a map's roads and junctions. The real maps are tested for
 * reach: lanes must start on the mesh and be joined by complete paths. Two small hand-made maps
 * test the geometry: a roundabout whose island must be avoided, and a bend that the mesh must
 * follow across nearly its full width. SamplePosition tells whether a point is on or near the
 * mesh, and CalculatePath fills a path object that the caller supplies.
 */
using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Maps;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public class RoadNavMeshTests
{
    /// <summary>
    /// Each mesh is built on first use and then kept, so a test run on one map doesn't pay for the
    /// other. The index is the map number.
    /// </summary>
    private static readonly Lazy<NavMesh>[] Meshes = [new(() => RoadNavMesh.Build(MapAssets.Get(0).File)), new(() => RoadNavMesh.Build(MapAssets.Get(1).File))];

    /// <summary>Where each ordinary road's first lane starts, by road ID.</summary>
    private static List<(int Road, Vector3 Start)> LaneStarts(MapData map)
    {
        var starts = new List<(int, Vector3)>();
        var roads = map.File.Network.RoadData;
        for (var r = 0; r < roads.Count; r++)
        {
            // Roads with an intersection ID of 0 or more are left out, and so are roads without
            // lanes, whose first lane couldn't be read.
            if (roads[r].IntersectionID < 0 && roads[r].Lanes.Count > 0)
            {
                // The points are a flat list of x, y, z, so the first three numbers are the lane's
                // start.
                var p = roads[r].Lanes[0].CachedPoints;
                starts.Add((r, new Vector3(p[0], p[1], p[2])));
            }
        }
        return starts;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_roads_lanes_start_on_the_mesh_and_a_path_joins_them_all(int mapIndex)
    {
        var mesh = Meshes[mapIndex].Value;
        var starts = LaneStarts(MapAssets.Get(mapIndex));
        // One path object is refilled for each road; its status must be read before the next call.
        var path = new NavMeshPath();
        var unreached = new List<int>();

        foreach (var (road, start) in starts)
        {
            Assert.True(mesh.SamplePosition(start, 1f, out _), $"road {road}'s lane starts off the mesh at {start}");
            Assert.True(mesh.CalculatePath(starts[0].Start, start, path));
            // A true result from CalculatePath doesn't mean the goal was reached, so the status is
            // checked as well. Failures are collected, so that the message names all the roads cut
            // off and not just the first.
            if (path.Status != NavPathStatus.Complete)
            {
                unreached.Add(road);
            }
        }

        Assert.True(unreached.Count == 0, $"no path from road {starts[0].Road} to roads {string.Join(", ", unreached)}");
    }

    /// <summary>A roundabout (radius 38, island 25) at the origin with roads west and east of it, ending 30 m from its centre.</summary>
    private static MapFile Roundabout() => new()
    {
        Roads =
        [
            new RoadSurfaceRecord { Points = [-120f, 0f, 0f, -90f, 0f, 0f, -60f, 0f, 0f, -30f, 0f, 0f], Width = 8f },
            new RoadSurfaceRecord { Points = [30f, 0f, 0f, 60f, 0f, 0f, 90f, 0f, 0f, 120f, 0f, 0f], Width = 8f },
        ],
        Junctions = [new JunctionRecord { Center = [0f, 0f, 0f], Radius = 38f, IslandRadius = 25f }],
    };

    [Fact]
    public void APathAcrossARoundaboutGoesRoundItsIsland()
    {
        // The roads end 30 m from the centre, between the island's 25 and the outer 38, so they
        // overlap the ring and the mesh has to join them there.
        var mesh = RoadNavMesh.Build(Roundabout());
        var path = new NavMeshPath();

        // The search radius of 20 stays within the island's 25, so any hit would mean that the
        // mesh covers the island.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 0f), 20f, out _), "the island is not drivable");
        Assert.True(mesh.CalculatePath(new Vector3(-100f, 0f, 0f), new Vector3(100f, 0f, 0f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        for (var i = 1; i < path.Corners.Count; i++)
        {
            // Corners alone could all lie on the ring while the straight line between two of them
            // cuts across the island, so each leg is sampled at 11 points. The limit of 24.9
            // leaves 0.1 m for a path that hugs the edge.
            for (var k = 0; k <= 10; k++)
            {
                var along = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 10f);
                Assert.True(new Vector2(along.X, along.Z).Length() > 24.9f, $"the path crosses the island at {along}");
            }
        }
    }

    [Fact]
    public void ABendingRoadIsCutFineEnoughToStayOnItsDrawnSurface()
    {
        var bend = new MapFile
        {
            Roads = [new RoadSurfaceRecord { Points = [0f, 0f, 0f, 0f, 0f, 60f, 40f, 0f, 100f, 100f, 0f, 100f], Width = 8f }],
        };
        var mesh = RoadNavMesh.Build(bend);

        // Every point of the drawn centre line is on the mesh, and a point 3.5 m to its side still is.
        for (var i = 0; i <= 50; i++)
        {
            var t = i / 50f;
            var centre = MapBuilder.Cubic(new(0f, 0f, 0f), new(0f, 0f, 60f), new(40f, 0f, 100f), new(100f, 0f, 100f), t);
            // The direction of travel is the difference between points just ahead and just behind.
            // Clamping t to the range 0 to 1 makes it one-sided at the two ends, where it would
            // otherwise leave the curve.
            var ahead = MapBuilder.Cubic(new(0f, 0f, 0f), new(0f, 0f, 60f), new(40f, 0f, 100f), new(100f, 0f, 100f), MathF.Min(1f, t + 0.01f))
                - MapBuilder.Cubic(new(0f, 0f, 0f), new(0f, 0f, 60f), new(40f, 0f, 100f), new(100f, 0f, 100f), MathF.Max(0f, t - 0.01f));
            // Up crossed with the direction gives the side: heading +Z it is +X.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead with { Y = 0f }));
            Assert.True(mesh.SamplePosition(centre, 0.2f, out _), $"the centre line at {t:0.00} is off the mesh");
            // The road is 8 wide, so 3.5 lies half a metre inside its edge. With the tolerance of
            // 0.2, a mesh cut too coarsely would miss these points on the curve.
            Assert.True(mesh.SamplePosition(centre + side * 3.5f, 0.2f, out _), $"the right half at {t:0.00} is off the mesh");
            Assert.True(mesh.SamplePosition(centre - side * 3.5f, 0.2f, out _), $"the left half at {t:0.00} is off the mesh");
        }
    }
}
