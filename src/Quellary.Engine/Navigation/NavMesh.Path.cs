using System.Numerics;

namespace Quellary.Engine.Navigation;

public sealed partial class NavMesh
{
    private readonly PathSearch _search;

    /// <summary>How far the start and end may lie from the mesh and still be taken onto it.</summary>
    public float PathSnapDistance { get; set; } = 5f;

    /// <summary>Computes a path between two points on the mesh into <paramref name="path"/>: A* over the polygons, then the corridor pulled tight.</summary>
    /// <returns>True for a complete or a partial path; false when either point is off the mesh.</returns>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            path.Reset();
            if (!Nearest(start, PathSnapDistance, out var from, out var startPolygon)
                || !Nearest(end, PathSnapDistance, out var to, out var endPolygon))
            {
                return false;
            }
            var reached = Search(startPolygon, from, endPolygon, to);
            if (reached != endPolygon)
            {
                to = NavGeometry.ClosestPoint(Polygon(reached), to);
            }
            var portals = Corridor(reached);
            Funnel(from, to, portals, path.Writable);
            path.Status = reached == endPolygon ? NavPathStatus.Complete : NavPathStatus.Partial;
            return true;
        }
    }

    /// <summary>A* from the start polygon; returns the end polygon, or the polygon nearest the end that could be reached.</summary>
    private int Search(int startPolygon, Vector3 from, int endPolygon, Vector3 to)
    {
        var s = _search;
        var stamp = ++s.Stamp;
        s.HeapCount = 0;
        s.Seen[startPolygon] = stamp;
        s.Cost[startPolygon] = 0f;
        s.Entry[startPolygon] = from;
        s.Parent[startPolygon] = -1;
        s.Push(Vector3.Distance(from, to), startPolygon);
        var nearest = startPolygon;
        var nearestDistance = float.MaxValue;
        while (s.HeapCount > 0)
        {
            var p = s.Pop();
            if (s.Closed[p] == stamp)
            {
                continue;
            }
            s.Closed[p] = stamp;
            if (p == endPolygon)
            {
                return p;
            }
            var remaining = Vector3.Distance(s.Entry[p], to);
            if (remaining < nearestDistance)
            {
                nearestDistance = remaining;
                nearest = p;
            }
            var links = LinksOf(p);
            for (var i = 0; i < links.Length; i++)
            {
                var link = links[i];
                var q = link.Target;
                if (s.Closed[q] == stamp)
                {
                    continue;
                }
                var through = link.Midpoint;
                var cost = s.Cost[p] + Vector3.Distance(s.Entry[p], through);
                if (s.Seen[q] == stamp && cost >= s.Cost[q])
                {
                    continue;
                }
                s.Seen[q] = stamp;
                s.Cost[q] = cost;
                s.Entry[q] = through;
                s.Parent[q] = p;
                s.ParentLink[q] = _linkStarts[p] + i;
                s.Push(cost + Vector3.Distance(through, to), q);
            }
        }
        return nearest;
    }

    /// <summary>The openings from the start polygon to <paramref name="last"/>, in order, into the search's left and right lists.</summary>
    private int Corridor(int last)
    {
        var s = _search;
        var count = 0;
        for (var p = last; s.Parent[p] >= 0; p = s.Parent[p])
        {
            s.Chain[count++] = s.ParentLink[p];
        }
        for (var i = 0; i < count; i++)
        {
            var link = _links[s.Chain[count - 1 - i]];
            s.Left[i] = link.Left;
            s.Right[i] = link.Right;
        }
        return count;
    }

    /// <summary>Pulls the path tight through the openings (the simple stupid funnel): corners only where the corridor turns.</summary>
    private void Funnel(Vector3 from, Vector3 to, int portals, List<Vector3> corners)
    {
        var s = _search;
        s.Left[portals] = to;
        s.Right[portals] = to;
        corners.Add(from);
        var apex = from;
        var left = from;
        var right = from;
        var leftIndex = -1;
        var rightIndex = -1;
        for (var i = 0; i <= portals; i++)
        {
            var newLeft = s.Left[i];
            var newRight = s.Right[i];
            var apexFlat = NavGeometry.Flat(apex);
            // The right side closes in when the new right point is left of (or on) the right ray.
            if (NavGeometry.Cross(NavGeometry.Flat(right) - apexFlat, NavGeometry.Flat(newRight) - apexFlat) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Cross(NavGeometry.Flat(left) - apexFlat, NavGeometry.Flat(newRight) - apexFlat) <= 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    apex = left;
                    AddCorner(corners, apex);
                    i = leftIndex;
                    left = right = apex;
                    rightIndex = leftIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross(NavGeometry.Flat(left) - apexFlat, NavGeometry.Flat(newLeft) - apexFlat) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Cross(NavGeometry.Flat(right) - apexFlat, NavGeometry.Flat(newLeft) - apexFlat) >= 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    AddCorner(corners, apex);
                    i = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex;
                }
            }
        }
        AddCorner(corners, to);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 corner)
    {
        if (!Same(corners[^1], corner))
        {
            corners.Add(corner);
        }
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector2.DistanceSquared(NavGeometry.Flat(a), NavGeometry.Flat(b)) < 1e-6f;
}
