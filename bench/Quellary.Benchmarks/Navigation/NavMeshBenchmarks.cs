/*
 * Times the path, sample, edge and build calls of the road mesh, all on one map loaded in Setup.
 * Setup builds the mesh, derives the query points from the road data and throws unless a complete
 * path joins them, so PathAcrossMap0 does not time a failed search. The queries share that mesh,
 * and each path call is handed the same _path again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Navigation;
using Quellary.Game.Maps;
using Quellary.Game.World;

namespace Quellary.Benchmarks.Navigation;

/// <summary>The navigation queries on map 0's road mesh: a path between the two lane starts farthest apart, a nearest-point sample and a boundary search, and the mesh's build.</summary>
[MemoryDiagnoser]
public class NavMeshBenchmarks
{
    private readonly NavMeshPath _path = new();
    private MapFile _map = null!;
    private NavMesh _mesh = null!;
    private Vector3 _from;
    private Vector3 _to;
    private Vector3 _offRoad;

    [GlobalSetup]
    public void Setup()
    {
        _map = MapLoader.Load(MapPath(0), new Log()).File;
        _mesh = RoadNavMesh.Build(_map);
        var starts = _map.Network.RoadData.Where(r => r.IntersectionID < 0 && r.Lanes.Count > 0)
            .Select(r => new Vector3(r.Lanes[0].CachedPoints[0], r.Lanes[0].CachedPoints[1], r.Lanes[0].CachedPoints[2])).ToList();
        _from = starts[0];
        // The start farthest in a straight line from the first one, which need not be the widest
        // pair on the map.
        _to = starts.MaxBy(s => Vector3.Distance(s, _from));
        // About 42.4 m from _from on the level (30 m each way), so _from itself lies inside the 50
        // m and 100 m limits of the searches.
        _offRoad = _from + new Vector3(30f, 0f, 30f);
        if (!_mesh.CalculatePath(_from, _to, _path) || _path.Status != NavPathStatus.Complete)
        {
            throw new InvalidOperationException("map 0's mesh has no path between the benchmark's points");
        }
        Console.WriteLine($"// map 0 mesh: {_mesh.PolygonCount} polygons, {_mesh.LinkCount} links, {_mesh.BoundaryEdgeCount} boundary edges; "
            + $"path of {_path.Length:F0} m with {_path.Corners.Count} corners");
    }

    [Benchmark]
    public int PathAcrossMap0() => _mesh.CalculatePath(_from, _to, _path) ? _path.Corners.Count : -1;

    [Benchmark]
    public bool SampleWithin100m() => _mesh.SamplePosition(_offRoad, 100f, out _);

    [Benchmark]
    public bool ClosestEdgeWithin50m() => _mesh.FindClosestEdge(_offRoad, 50f, out _);

    /// <summary>The planning run's edge search, which sets no limit.</summary>
    [Benchmark]
    public bool ClosestEdgeAnyDistance() => _mesh.FindClosestEdge(_offRoad, float.PositiveInfinity, out _);

    [Benchmark]
    public int BuildMap0Mesh() => RoadNavMesh.Build(_map).PolygonCount;

    /// <summary>The committed map file, found from the benchmark's folder up to the repository.</summary>
    private static string MapPath(int index)
    {
        // Climbs one folder at a time and takes the first that holds the file; above the root
        // Parent is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = MapLoader.MapPath(Path.Combine(dir.FullName, "assets"), index);
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new FileNotFoundException("assets/maps not found above " + AppContext.BaseDirectory);
    }
}
