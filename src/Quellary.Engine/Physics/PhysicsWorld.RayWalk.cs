using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The cells under a ray in the order it crosses them (a 2D DDA), stopping once the nearest hit lies before the next
    /// cell: a collider is filed in every cell its bounds cover, so any hit is found in the cell that holds its point.
    /// </summary>
    private void WalkRay(ref RayQuery ray)
    {
        // Large colliders first: a near hit on the ground cuts the walk short.
        VisitLarge(ref ray, null);
        var origin = ray.Origin;
        var direction = ray.Direction;
        var x = UniformGrid.Cell(origin.X);
        var z = UniformGrid.Cell(origin.Z);
        Visit(_grid.Cell(x, z), ref ray, null);
        // A component the shape tests count as zero must not walk either: a ray along a cell edge would step off the
        // cell it runs in at once and never come back. A ray that walks neither way (straight up or down) is done.
        var alongX = MathF.Abs(direction.X) >= ShapeCasts.ParallelEpsilon;
        var alongZ = MathF.Abs(direction.Z) >= ShapeCasts.ParallelEpsilon;
        if (!alongX && !alongZ)
        {
            return;
        }
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        var nextX = float.PositiveInfinity;
        var nextZ = float.PositiveInfinity;
        var deltaX = float.PositiveInfinity;
        var deltaZ = float.PositiveInfinity;
        if (alongX)
        {
            nextX = ((x + (stepX > 0 ? 1 : 0)) * UniformGrid.CellSize - origin.X) / direction.X;
            deltaX = UniformGrid.CellSize / MathF.Abs(direction.X);
        }
        if (alongZ)
        {
            nextZ = ((z + (stepZ > 0 ? 1 : 0)) * UniformGrid.CellSize - origin.Z) / direction.Z;
            deltaZ = UniformGrid.CellSize / MathF.Abs(direction.Z);
        }
        // The limit is the maximum distance until something is hit, then the nearest hit.
        while (MathF.Min(nextX, nextZ) <= ray.Limit)
        {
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
            Visit(_grid.Cell(x, z), ref ray, null);
        }
    }

    /// <summary>Every candidate in the cells the query's bounds cover (or every collider when they cover too many).</summary>
    /// <param name="results">Every hit goes here; null keeps only the nearest, in the query.</param>
    private void VisitCandidates(ref RayQuery ray, List<RaycastHit>? results)
    {
        var bounds = Aabb.FromSegment(ray.Origin, ray.Origin + ray.Direction * ray.Limit, ray.Radius);
        if (!UniformGrid.IsSmallQuery(bounds, MaxQueryCells))
        {
            for (var index = 0; index < _colliders.Count; index++)
            {
                if (ray.MayHit(_bounds[index]))
                {
                    Visit(index, ref ray, results);
                }
            }
            return;
        }
        UniformGrid.CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                Visit(_grid.Cell(x, z), ref ray, results);
            }
        }
        VisitLarge(ref ray, results);
    }

    private void Visit(ReadOnlySpan<int> candidates, ref RayQuery ray, List<RaycastHit>? results)
    {
        var bounds = _bounds;
        foreach (var index in candidates)
        {
            // The bounds first, in this tight loop: they need only the bounds array, and most candidates in a cell are missed.
            if (ray.MayHit(bounds[index]))
            {
                Visit(index, ref ray, results);
            }
        }
    }

    /// <summary>Large colliders sit in no cell, so each is met once: no stamp, and their own tests clip the ray to their extent.</summary>
    private void VisitLarge(ref RayQuery ray, List<RaycastHit>? results)
    {
        foreach (var index in CollectionsMarshal.AsSpan(_grid.Large))
        {
            TryHit(_colliders[index], ref ray, results);
        }
    }

    /// <summary>Casts against one candidate whose bounds the ray may hit, unless it was met in an earlier cell.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Visit(int index, ref RayQuery ray, List<RaycastHit>? results)
    {
        var collider = _colliders[index];
        if (collider.QueryStamp == ray.Stamp)
        {
            return;
        }
        collider.QueryStamp = ray.Stamp;
        TryHit(collider, ref ray, results);
    }

    /// <summary>
    /// Casts against a collider the filters let through; a hit goes into <paramref name="results"/>, or with none becomes
    /// the query's nearest (nothing farther is looked at again).
    /// </summary>
    private static void TryHit(Collider collider, ref RayQuery ray, List<RaycastHit>? results)
    {
        if (!ray.Accepts(collider) || !CastShape(collider, ray, out var distance, out var normal))
        {
            return;
        }
        if (results is null)
        {
            ray.Limit = distance;
            ray.Normal = normal;
            ray.Nearest = collider.WorldIndex;
        }
        else
        {
            results.Add(ray.HitAt(distance, normal, collider));
        }
    }

    /// <summary>One shape's own test; the common shapes are called directly rather than through the virtual method.</summary>
    private static bool CastShape(Collider collider, in RayQuery ray, out float distance, out Vector3 normal) => collider switch
    {
        BoxCollider box => box.Cast(ray.Origin, ray.Direction, ray.Limit, ray.Radius, out distance, out normal),
        HeightFieldCollider field => field.Cast(ray.Origin, ray.Direction, ray.Limit, ray.Radius, out distance, out normal),
        _ => collider.Cast(ray.Origin, ray.Direction, ray.Limit, ray.Radius, out distance, out normal),
    };
}
