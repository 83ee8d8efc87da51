using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Maps;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public class RoadNavMeshTests
{
    private static readonly Lazy<NavMesh>[] Meshes = [new(() => RoadNavMesh.Build(MapAssets.Get(0).File)), new(() => RoadNavMesh.Build(MapAssets.Get(1).File))];

    /// <summary>Where each ordinary road's first lane starts, by road ID.</summary>
    private static List<(int Road, Vector3 Start)> LaneStarts(MapData map)
    {
        var starts = new List<(int, Vector3)>();
        var roads = map.File.Network.RoadData;
        for (var r = 0; r < roads.Count; r++)
        {
            if (roads[r].IntersectionID < 0 && roads[r].Lanes.Count > 0)
            {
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
        var path = new NavMeshPath();
        var unreached = new List<int>();

        foreach (var (road, start) in starts)
        {
            Assert.True(mesh.SamplePosition(start, 1f, out _), $"road {road}'s lane starts off the mesh at {start}");
            Assert.True(mesh.CalculatePath(starts[0].Start, start, path));
            if (path.Status != NavPathStatus.Complete)
            {
                unreached.Add(road);
            }
        }

        Assert.True(unreached.Count == 0, $"no path from road {starts[0].Road} to roads {string.Join(", ", unreached)}");
    }
}
