using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>Collects convex polygons of walkable or drivable ground and links them into a <see cref="NavMesh"/>.</summary>
/// <remarks>
/// Polygons need not share vertices: an edge of one is an opening into another wherever it lies inside that other
/// polygon (within <see cref="LinkTolerance"/>) and the ground beyond it belongs to the other, so strips that meet
/// end to end, overlap or end inside a wider patch all link up. The parts of edges that open onto nothing are the
/// mesh's boundary.
/// </remarks>
public sealed class NavMeshBuilder
{
    private const float ProbeOut = 0.1f;
    private const float MinBoundary = 0.05f;
    private const float ExactTolerance = 1e-4f;

    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _starts = [0];

    /// <summary>How far an edge may stray outside another polygon and still open into it.</summary>
    public float LinkTolerance { get; set; } = 0.1f;

    /// <summary>Openings narrower than this are left out.</summary>
    public float MinOpening { get; set; } = 0.3f;

    /// <summary>Side of the cells that index polygons and boundary edges.</summary>
    public float CellSize { get; set; } = 32f;

    public int PolygonCount => _starts.Count - 1;

    /// <summary>Adds a convex polygon (either winding; heights may vary across it); slivers of no area are skipped.</summary>
    /// <exception cref="ArgumentException">Fewer than three vertices, a vertex that is not finite, or a polygon that is not convex.</exception>
    public void AddPolygon(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three vertices.", nameof(vertices));
        }
        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Vertex {v} is not finite.", nameof(vertices));
            }
        }
        var area = NavGeometry.SignedArea2(vertices);
        if (MathF.Abs(area) < 1e-4f)
        {
            return;
        }
        if (!IsConvex(vertices))
        {
            throw new ArgumentException("A navigation polygon must be convex.", nameof(vertices));
        }
        if (area > 0f)
        {
            _vertices.AddRange(vertices);
        }
        else
        {
            for (var i = vertices.Length - 1; i >= 0; i--)
            {
                _vertices.Add(vertices[i]);
            }
        }
        _starts.Add(_vertices.Count);
    }

    /// <summary>Links the polygons and indexes them; the builder can go on collecting for another mesh afterwards.</summary>
    public NavMesh Build()
    {
        var vertices = _vertices.ToArray();
        var starts = _starts.ToArray();
        var count = starts.Length - 1;
        var bounds = new (Vector2 Min, Vector2 Max)[count];
        for (var p = 0; p < count; p++)
        {
            bounds[p] = BoundsOf(vertices.AsSpan(starts[p], starts[p + 1] - starts[p]));
        }
        var grid = new NavGrid(bounds, CellSize);
        var links = new List<NavLink>();
        var linkStarts = new int[count + 1];
        var boundary = new List<(Vector3 A, Vector3 B, Vector3 Normal)>();
        var stamps = new int[count];
        var covered = new List<(float T0, float T1)>();
        var edgeStamp = 0;
        for (var p = 0; p < count; p++)
        {
            var polygon = vertices.AsSpan(starts[p], starts[p + 1] - starts[p]);
            for (var e = 0; e < polygon.Length; e++)
            {
                var a = polygon[e];
                var b = polygon[(e + 1) % polygon.Length];
                covered.Clear();
                LinkEdge(p, a, b, vertices, starts, bounds, grid, stamps, ++edgeStamp, links, covered);
                AddUncovered(a, b, covered, boundary);
            }
            MergeOpenings(links, linkStarts[p], NavGeometry.Centroid(polygon));
            linkStarts[p + 1] = links.Count;
        }
        return new NavMesh(vertices, starts, bounds, grid, [.. links], linkStarts, [.. boundary], CellSize);
    }

    private void LinkEdge(int from, Vector3 a, Vector3 b, Vector3[] vertices, int[] starts, (Vector2 Min, Vector2 Max)[] bounds,
        NavGrid grid, int[] stamps, int stamp, List<NavLink> links, List<(float, float)> covered)
    {
        var fa = NavGeometry.Flat(a);
        var fb = NavGeometry.Flat(b);
        var d = fb - fa;
        var length = d.Length();
        if (length < MinOpening)
        {
            return;
        }
        var outward = new Vector2(d.Y, -d.X) / length;
        var margin = new Vector2(LinkTolerance);
        grid.CellRange(Vector2.Min(fa, fb) - margin, Vector2.Max(fa, fb) + margin, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                foreach (var q in grid.ItemsIn(x, z))
                {
                    if (q == from || stamps[q] == stamp)
                    {
                        continue;
                    }
                    stamps[q] = stamp;
                    var other = vertices.AsSpan(starts[q], starts[q + 1] - starts[q]);
                    if (!Overlaps(bounds[q], fa, fb, LinkTolerance)
                        || !NavGeometry.Clip(other, fa, fb, LinkTolerance, out var t0, out var t1)
                        || (t1 - t0) * length < MinOpening)
                    {
                        continue;
                    }
                    var probe = fa + d * ((t0 + t1) * 0.5f) + outward * ProbeOut;
                    if (!NavGeometry.Contains(other, probe, 0f))
                    {
                        continue;
                    }
                    covered.Add((t0, t1));
                    // The tolerance decides whether the edge opens into the other polygon; the opening itself is the exact overlap where there is one.
                    if (NavGeometry.Clip(other, fa, fb, ExactTolerance, out var e0, out var e1) && (e1 - e0) * length >= MinOpening)
                    {
                        (t0, t1) = (e0, e1);
                    }
                    // Leaving through a counter-clockwise edge a→b, b is on the left.
                    links.Add(new NavLink(q, Vector3.Lerp(a, b, t1), Vector3.Lerp(a, b, t0)));
                }
            }
        }
    }

    /// <summary>
    /// Joins the openings of one polygon into the same neighbour (from several of its edges) into one, from the leftmost
    /// to the rightmost end: both polygons are convex, so the chord between two points of both lies in both, and a path
    /// pulled through one wide opening needs no corner where it would bend between two narrow ones.
    /// </summary>
    private static void MergeOpenings(List<NavLink> links, int first, Vector3 centre)
    {
        for (var i = first; i < links.Count; i++)
        {
            var target = links[i].Target;
            var toward = Vector3.Zero;
            for (var j = i; j < links.Count; j++)
            {
                if (links[j].Target == target)
                {
                    toward += links[j].Midpoint - centre;
                }
            }
            var reference = NavGeometry.Flat(toward);
            var left = links[i].Left;
            var right = links[i].Right;
            for (var j = links.Count - 1; j > i; j--)
            {
                if (links[j].Target != target)
                {
                    continue;
                }
                if (AngleFrom(reference, links[j].Left - centre) > AngleFrom(reference, left - centre))
                {
                    left = links[j].Left;
                }
                if (AngleFrom(reference, links[j].Right - centre) < AngleFrom(reference, right - centre))
                {
                    right = links[j].Right;
                }
                links.RemoveAt(j);
            }
            links[i] = new NavLink(target, left, right);
        }
    }

    /// <summary>Signed angle on the plane from a reference direction to a vector, positive to the left.</summary>
    private static float AngleFrom(Vector2 reference, Vector3 v)
    {
        var flat = NavGeometry.Flat(v);
        return MathF.Atan2(NavGeometry.Cross(reference, flat), Vector2.Dot(reference, flat));
    }

    /// <summary>The stretches of an edge no opening covers: the boundary of the mesh.</summary>
    private static void AddUncovered(Vector3 a, Vector3 b, List<(float T0, float T1)> covered, List<(Vector3, Vector3, Vector3)> boundary)
    {
        var d = NavGeometry.Flat(b) - NavGeometry.Flat(a);
        var length = d.Length();
        if (!(length > 0f))
        {
            return;
        }
        var normal = new Vector3(d.Y, 0f, -d.X) / length;
        covered.Sort(static (x, y) => x.T0.CompareTo(y.T0));
        var from = 0f;
        foreach (var (t0, t1) in covered)
        {
            if ((t0 - from) * length > MinBoundary)
            {
                boundary.Add((Vector3.Lerp(a, b, from), Vector3.Lerp(a, b, t0), normal));
            }
            from = MathF.Max(from, t1);
        }
        if ((1f - from) * length > MinBoundary)
        {
            boundary.Add((Vector3.Lerp(a, b, from), b, normal));
        }
    }

    /// <summary>Whether a polygon (either winding) is convex, with a little slack for nearly straight corners.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector3> vertices)
    {
        var sign = MathF.Sign(NavGeometry.SignedArea2(vertices));
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = NavGeometry.Flat(vertices[i]);
            var b = NavGeometry.Flat(vertices[(i + 1) % vertices.Length]);
            var c = NavGeometry.Flat(vertices[(i + 2) % vertices.Length]);
            var ab = b - a;
            var bc = c - b;
            // Curved strips come with nearly straight corners that rounding can tip either way.
            if (sign * NavGeometry.Cross(ab, bc) < -1e-3f * ab.Length() * bc.Length())
            {
                return false;
            }
        }
        return true;
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) box, Vector2 a, Vector2 b, float margin) =>
        MathF.Max(a.X, b.X) >= box.Min.X - margin && MathF.Min(a.X, b.X) <= box.Max.X + margin
        && MathF.Max(a.Y, b.Y) >= box.Min.Y - margin && MathF.Min(a.Y, b.Y) <= box.Max.Y + margin;

    internal static (Vector2 Min, Vector2 Max) BoundsOf(ReadOnlySpan<Vector3> polygon)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in polygon)
        {
            min = Vector2.Min(min, NavGeometry.Flat(v));
            max = Vector2.Max(max, NavGeometry.Flat(v));
        }
        return (min, max);
    }
}
