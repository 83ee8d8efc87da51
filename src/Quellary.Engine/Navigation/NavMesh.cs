using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>Drivable ground as convex polygons with the openings between them: nearest mesh point, paths with their corners, and the nearest boundary.</summary>
/// <remarks>
/// Made by <see cref="NavMeshBuilder"/>. Queries allocate nothing: each reuses the mesh's own search storage (one
/// query at a time, guarded by a lock) and writes into storage the caller passes in.
/// </remarks>
public sealed partial class NavMesh
{
    private readonly Vector3[] _vertices;
    private readonly int[] _polygonStarts;
    private readonly (Vector2 Min, Vector2 Max)[] _bounds;
    private readonly NavGrid _polygonGrid;
    private readonly NavLink[] _links;
    private readonly int[] _linkStarts;
    private readonly (Vector3 A, Vector3 B, Vector3 Normal)[] _boundary;
    private readonly NavGrid _boundaryGrid;
    private readonly Lock _gate = new();
    private readonly int[] _polygonStamps;
    private readonly int[] _boundaryStamps;
    private int _stamp;

    internal NavMesh(Vector3[] vertices, int[] polygonStarts, (Vector2 Min, Vector2 Max)[] bounds, NavGrid polygonGrid,
        NavLink[] links, int[] linkStarts, (Vector3 A, Vector3 B, Vector3 Normal)[] boundary, float cellSize)
    {
        _vertices = vertices;
        _polygonStarts = polygonStarts;
        _bounds = bounds;
        _polygonGrid = polygonGrid;
        _links = links;
        _linkStarts = linkStarts;
        _boundary = boundary;
        var edgeBounds = new (Vector2 Min, Vector2 Max)[boundary.Length];
        for (var i = 0; i < boundary.Length; i++)
        {
            var a = NavGeometry.Flat(boundary[i].A);
            var b = NavGeometry.Flat(boundary[i].B);
            edgeBounds[i] = (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        _boundaryGrid = new NavGrid(edgeBounds, cellSize);
        _polygonStamps = new int[PolygonCount];
        _boundaryStamps = new int[boundary.Length];
        _search = new PathSearch(PolygonCount, links.Length);
    }

    public int PolygonCount => _polygonStarts.Length - 1;

    /// <summary>Openings from one polygon into another, each way counted.</summary>
    public int LinkCount => _links.Length;

    /// <summary>Stretches of polygon edge that open onto nothing.</summary>
    public int BoundaryEdgeCount => _boundary.Length;

    /// <summary>The mesh point nearest to <paramref name="position"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 point)
    {
        lock (_gate)
        {
            return Nearest(position, maxDistance, out point, out _);
        }
    }

    /// <summary>The nearest point of the mesh's boundary to <paramref name="position"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    /// <remarks>Cells are searched in rings outward from the position's own, so a search without a limit ends once no farther ring can hold a nearer edge.</remarks>
    public bool FindClosestEdge(Vector3 position, float maxDistance, out NavMeshEdge edge)
    {
        edge = default;
        if (!IsFinite(position) || !(maxDistance >= 0f))
        {
            return false;
        }
        lock (_gate)
        {
            var stamp = ++_stamp;
            var flat = NavGeometry.Flat(position);
            var reach = new Vector2(MathF.Min(maxDistance, 1e6f));
            _boundaryGrid.CellRange(flat - reach, flat + reach, out var x0, out var z0, out var x1, out var z1);
            _boundaryGrid.CellRange(flat, flat, out var cx, out var cz, out _, out _);
            var lastRing = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
            var best = maxDistance;
            var found = false;
            // Every edge not met by ring r lies wholly in cells of ring r + 1 or beyond, at least r cells away.
            for (var ring = 0; ring <= lastRing && !(found && best <= (ring - 1) * _boundaryGrid.CellSize); ring++)
            {
                for (var z = Math.Max(z0, cz - ring); z <= Math.Min(z1, cz + ring); z++)
                {
                    var onRow = z == cz - ring || z == cz + ring;
                    var step = onRow ? 1 : 2 * ring;
                    for (var x = cx - ring; x <= cx + ring; x += step)
                    {
                        if (x >= x0 && x <= x1)
                        {
                            found |= NearestEdgeIn(x, z, stamp, position, flat, ref best, ref edge);
                        }
                    }
                }
            }
            return found;
        }
    }

    /// <summary>Takes the nearest boundary edge of one cell when it beats <paramref name="best"/>; call under the lock.</summary>
    private bool NearestEdgeIn(int x, int z, int stamp, Vector3 position, Vector2 flat, ref float best, ref NavMeshEdge edge)
    {
        var found = false;
        foreach (var i in _boundaryGrid.ItemsIn(x, z))
        {
            if (_boundaryStamps[i] == stamp)
            {
                continue;
            }
            _boundaryStamps[i] = stamp;
            var (a, b, normal) = _boundary[i];
            var point = NavGeometry.ClosestOnSegment(a, b, flat);
            var distance = Vector3.Distance(point, position);
            if (distance <= best)
            {
                best = distance;
                edge = new NavMeshEdge(point, normal, distance);
                found = true;
            }
        }
        return found;
    }

    private ReadOnlySpan<Vector3> Polygon(int index) =>
        _vertices.AsSpan(_polygonStarts[index], _polygonStarts[index + 1] - _polygonStarts[index]);

    private ReadOnlySpan<NavLink> LinksOf(int index) =>
        _links.AsSpan(_linkStarts[index], _linkStarts[index + 1] - _linkStarts[index]);

    /// <summary>The nearest polygon point within reach; call under the lock.</summary>
    private bool Nearest(Vector3 position, float maxDistance, out Vector3 point, out int polygon)
    {
        point = default;
        polygon = -1;
        if (!IsFinite(position) || !(maxDistance >= 0f))
        {
            return false;
        }
        var stamp = ++_stamp;
        var flat = NavGeometry.Flat(position);
        var reach = new Vector2(MathF.Min(maxDistance, 1e6f));
        _polygonGrid.CellRange(flat - reach, flat + reach, out var x0, out var z0, out var x1, out var z1);
        var best = maxDistance;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                foreach (var p in _polygonGrid.ItemsIn(x, z))
                {
                    if (_polygonStamps[p] == stamp)
                    {
                        continue;
                    }
                    _polygonStamps[p] = stamp;
                    var (min, max) = _bounds[p];
                    var outside = Vector2.Max(Vector2.Max(min - flat, flat - max), Vector2.Zero);
                    if (outside.Length() > best)
                    {
                        continue;
                    }
                    var candidate = NavGeometry.ClosestPoint(Polygon(p), position);
                    var distance = Vector3.Distance(candidate, position);
                    if (distance <= best)
                    {
                        best = distance;
                        point = candidate;
                        polygon = p;
                    }
                }
            }
        }
        return polygon >= 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
