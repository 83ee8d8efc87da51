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

    /// <summary>The nearest hit of a ray on the given layers; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>Every hit of a ray on the given layers into <paramref name="results"/> (cleared first), nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        if (!Normalize(ref direction, ref maxDistance) || !ShapeMath.IsFinite(origin))
        {
            return 0;
        }
        EnsureGrid();
        var ray = new RayQuery(origin, direction, 0f, maxDistance, layerMask, hitTriggers, null, ++_queryStamp);
        VisitCandidates(ref ray, results);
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
        var ray = new RayQuery(origin, direction, radius, maxDistance, layerMask, hitTriggers, ignoreBody, ++_queryStamp);
        if (radius == 0f && UniformGrid.IsShortRay(direction, maxDistance, MaxQueryCells))
        {
            WalkRay(ref ray);
        }
        else
        {
            VisitCandidates(ref ray, null);
        }
        if (ray.Nearest < 0)
        {
            return false;
        }
        hit = ray.HitAt(ray.Limit, ray.Normal, _colliders[ray.Nearest]);
        return true;
    }

    private static bool Normalize(ref Vector3 direction, ref float maxDistance)
    {
        if (!(maxDistance >= 0f))
        {
            return false;
        }
        maxDistance = MathF.Min(maxDistance, FarDistance);
        // Most rays come as unit vectors already (straight down, mostly): no root and no division for them.
        if (direction.LengthSquared() == 1f)
        {
            return true;
        }
        var length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length))
        {
            return false;
        }
        direction /= length;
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
