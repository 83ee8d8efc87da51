using System.Numerics;
using System.Runtime.InteropServices;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    // Beyond this many cells a query tests every collider's bounds instead of walking the grid.
    private const int MaxQueryCells = 256;
    private const float FarDistance = 100_000f;

    private readonly List<RaycastHit> _hitScratch = new(16);

    /// <summary>The nearest hit of a ray on the given layers; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>Every hit of a ray on the given layers into <paramref name="results"/> (cleared first), nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        if (!Normalize(ref direction, ref maxDistance))
        {
            return 0;
        }
        EnsureGrid();
        var stamp = ++_queryStamp;
        var bounds = Aabb.FromSegment(origin, origin + direction * maxDistance, 0f);
        VisitCandidates(bounds, stamp, origin, direction, maxDistance, 0f, layerMask, hitTriggers, null, results, nearestOnly: false);
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    /// <summary>Every hit of a ray, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var results = new List<RaycastHit>();
        RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);
        return [.. results];
    }

    /// <summary>The first collider on the line from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var offset = end - start;
        return Cast(start, offset, 0f, offset.Length(), layerMask, hitTriggers, null, out hit);
    }

    /// <summary>Sweeps a sphere along a ray; the hit point is where the sphere touches the collider.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Cast(origin, direction, MathF.Max(0f, radius), maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>Colliders on the given layers that overlap a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        EnsureGrid();
        var stamp = ++_queryStamp;
        var bounds = Aabb.FromCenter(center, new Vector3(radius));
        if (UniformGrid.IsSmallQuery(bounds, MaxQueryCells))
        {
            UniformGrid.CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var index in _grid.Cell(x, z))
                    {
                        OverlapCandidate(index, center, radius, bounds, stamp, layerMask, hitTriggers, results);
                    }
                }
            }
            foreach (var index in _grid.Large)
            {
                OverlapCandidate(index, center, radius, bounds, stamp, layerMask, hitTriggers, results);
            }
        }
        else
        {
            for (var index = 0; index < _colliders.Count; index++)
            {
                OverlapCandidate(index, center, radius, bounds, stamp, layerMask, hitTriggers, results);
            }
        }
        return results.Count;
    }

    /// <summary>Colliders that overlap a sphere, as a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, hitTriggers);
        return [.. results];
    }

    /// <summary>Whether any collider on the given layers overlaps a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        _overlapScratch.Clear();
        return OverlapSphere(center, radius, _overlapScratch, layerMask, hitTriggers) > 0;
    }

    private readonly List<Collider> _overlapScratch = new(16);

    /// <summary>The nearest hit of a ray or swept sphere, skipping the colliders of one body (a wheel skips its own vehicle).</summary>
    internal bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction, ref maxDistance) || !ShapeMath.IsFinite(origin))
        {
            return false;
        }
        EnsureGrid();
        var stamp = ++_queryStamp;
        var bounds = Aabb.FromSegment(origin, origin + direction * maxDistance, radius);
        _hitScratch.Clear();
        if (radius == 0f && UniformGrid.IsSmallQuery(bounds, MaxQueryCells))
        {
            WalkRay(stamp, origin, direction, maxDistance, layerMask, hitTriggers, ignoreBody);
        }
        else
        {
            VisitCandidates(bounds, stamp, origin, direction, maxDistance, radius, layerMask, hitTriggers, ignoreBody, _hitScratch, nearestOnly: true);
        }
        if (_hitScratch.Count == 0)
        {
            return false;
        }
        hit = _hitScratch[0];
        return true;
    }

    private static bool Normalize(ref Vector3 direction, ref float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length) || !(maxDistance >= 0f))
        {
            return false;
        }
        direction /= length;
        maxDistance = MathF.Min(maxDistance, FarDistance);
        return true;
    }

    private void EnsureGrid()
    {
        if (!_gridValid)
        {
            RefreshShapes();
            RebuildGrid();
        }
    }

    /// <summary>
    /// The cells under a ray in the order it crosses them (a 2D DDA), stopping once the nearest hit lies before the next
    /// cell: a collider is filed in every cell its bounds cover, so any hit is found in the cell that holds its point.
    /// </summary>
    private void WalkRay(int stamp, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody)
    {
        var inverseDirection = ShapeCasts.InverseDirection(direction);
        // Large colliders first: a near hit on the ground cuts the walk short.
        foreach (var index in CollectionsMarshal.AsSpan(_grid.Large))
        {
            CastCandidate(index, stamp, origin, direction, inverseDirection, maxDistance, 0f, layerMask, hitTriggers, ignoreBody, _hitScratch, nearestOnly: true);
        }
        var x = UniformGrid.Cell(origin.X);
        var z = UniformGrid.Cell(origin.Z);
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        // A component the shape tests count as zero must not walk either: a ray along a cell edge would step off the
        // cell it runs in at once and never come back.
        var alongX = MathF.Abs(direction.X) >= ShapeCasts.ParallelEpsilon;
        var alongZ = MathF.Abs(direction.Z) >= ShapeCasts.ParallelEpsilon;
        var nextX = alongX ? ((x + (stepX > 0 ? 1 : 0)) * UniformGrid.CellSize - origin.X) / direction.X : float.PositiveInfinity;
        var nextZ = alongZ ? ((z + (stepZ > 0 ? 1 : 0)) * UniformGrid.CellSize - origin.Z) / direction.Z : float.PositiveInfinity;
        var deltaX = alongX ? UniformGrid.CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        var deltaZ = alongZ ? UniformGrid.CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        while (true)
        {
            foreach (var index in _grid.Cell(x, z))
            {
                CastCandidate(index, stamp, origin, direction, inverseDirection, maxDistance, 0f, layerMask, hitTriggers, ignoreBody, _hitScratch, nearestOnly: true);
            }
            var next = MathF.Min(nextX, nextZ);
            if (next > maxDistance || (_hitScratch.Count > 0 && _hitScratch[0].Distance < next))
            {
                return;
            }
            if (nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private void VisitCandidates(in Aabb bounds, int stamp, Vector3 origin, Vector3 direction, float maxDistance, float radius,
        int layerMask, bool hitTriggers, RigidBody? ignoreBody, List<RaycastHit> results, bool nearestOnly)
    {
        var inverseDirection = ShapeCasts.InverseDirection(direction);
        if (UniformGrid.IsSmallQuery(bounds, MaxQueryCells))
        {
            UniformGrid.CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var index in _grid.Cell(x, z))
                    {
                        CastCandidate(index, stamp, origin, direction, inverseDirection, maxDistance, radius, layerMask, hitTriggers, ignoreBody, results, nearestOnly);
                    }
                }
            }
            foreach (var index in _grid.Large)
            {
                CastCandidate(index, stamp, origin, direction, inverseDirection, maxDistance, radius, layerMask, hitTriggers, ignoreBody, results, nearestOnly);
            }
        }
        else
        {
            for (var index = 0; index < _colliders.Count; index++)
            {
                CastCandidate(index, stamp, origin, direction, inverseDirection, maxDistance, radius, layerMask, hitTriggers, ignoreBody, results, nearestOnly);
            }
        }
    }

    private void CastCandidate(int index, int stamp, Vector3 origin, Vector3 direction, Vector3 inverseDirection, float maxDistance, float radius,
        int layerMask, bool hitTriggers, RigidBody? ignoreBody, List<RaycastHit> results, bool nearestOnly)
    {
        // The ray against the bounds first: it needs only the bounds array, and most candidates in a cell are missed.
        var limit = nearestOnly && results.Count > 0 ? results[0].Distance : maxDistance;
        if (!ShapeCasts.MayHit(_bounds[index], origin, inverseDirection, radius, limit))
        {
            return;
        }
        var collider = _colliders[index];
        if (collider.QueryStamp == stamp)
        {
            return;
        }
        collider.QueryStamp = stamp;
        if ((layerMask & (1 << collider.Layer)) == 0 || (collider.IsTrigger && !hitTriggers)
            || (ignoreBody is not null && ReferenceEquals(collider.AttachedRigidBody, ignoreBody)))
        {
            return;
        }
        if (!collider.Cast(origin, direction, limit, radius, out var distance, out var normal))
        {
            return;
        }
        var point = origin + direction * distance - normal * radius;
        var hit = new RaycastHit(point, normal, distance, collider);
        if (nearestOnly)
        {
            if (results.Count == 0)
            {
                results.Add(hit);
            }
            else
            {
                results[0] = hit;
            }
        }
        else
        {
            results.Add(hit);
        }
    }

    private void OverlapCandidate(int index, Vector3 center, float radius, in Aabb bounds, int stamp, int layerMask, bool hitTriggers, List<Collider> results)
    {
        if (!bounds.Overlaps(_bounds[index]))
        {
            return;
        }
        var collider = _colliders[index];
        if (collider.QueryStamp == stamp)
        {
            return;
        }
        collider.QueryStamp = stamp;
        if ((layerMask & (1 << collider.Layer)) == 0 || (collider.IsTrigger && !hitTriggers))
        {
            return;
        }
        if (Vector3.DistanceSquared(collider.ClosestPointOnShape(center), center) <= radius * radius)
        {
            results.Add(collider);
        }
    }
}
