using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>Ray tests against single shapes; a ray that starts inside a shape does not hit it.</summary>
internal static class ShapeCasts
{
    public static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f)
        {
            return false;
        }
        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }
        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }
        distance = -b - MathF.Sqrt(discriminant);
        if (distance > maxDistance)
        {
            return false;
        }
        normal = Vector3.Normalize(m + direction * distance);
        return true;
    }

    /// <summary>Below this, a ray's component counts as zero: the ray runs parallel to that axis's faces.</summary>
    public const float ParallelEpsilon = 1e-9f;

    /// <summary>1 / direction per axis, with a huge number for a zero component, so a slab test needs no special case for it.</summary>
    public static Vector3 InverseDirection(Vector3 direction)
    {
        // One division for all three axes; the zero ones are swapped for the huge number afterwards.
        var inverse = (Vector3.One / direction).AsVector128();
        var zero = Vector128.LessThanOrEqual(Vector128.Abs(direction.AsVector128()), Vector128.Create(1e-30f));
        return Vector128.ConditionalSelect(zero, Vector128.Create(1e30f), inverse).AsVector3();
    }

    /// <summary>The part [enter, exit] of the ray's first <paramref name="maxDistance"/> metres inside a centred box.</summary>
    public static bool SlabRange(Vector3 origin, Vector3 direction, Vector3 half, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = BoxCollider.Component(origin, axis);
            var d = BoxCollider.Component(direction, axis);
            var h = BoxCollider.Component(half, axis);
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                if (o < -h || o > h)
                {
                    return false;
                }
                continue;
            }
            var inverse = 1f / d;
            var t1 = (-h - o) * inverse;
            var t2 = (h - o) * inverse;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Entry of a ray into a centred box from outside, with the face it enters through.</summary>
    public static bool Slab(Vector3 origin, Vector3 direction, Vector3 half, float maxDistance, out float distance, out int axis, out float sign)
    {
        distance = 0f;
        axis = 0;
        sign = 1f;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z)
        {
            return false;
        }
        if (!SlabRange(origin, direction, half, maxDistance, out var enter, out _))
        {
            return false;
        }
        var hitPoint = origin + direction * enter;
        var best = -1f;
        for (var k = 0; k < 3; k++)
        {
            var h = BoxCollider.Component(half, k);
            var closeness = h > 0f ? MathF.Abs(BoxCollider.Component(hitPoint, k)) / h : 1f;
            if (closeness > best)
            {
                best = closeness;
                axis = k;
            }
        }
        sign = BoxCollider.Component(hitPoint, axis) >= 0f ? 1f : -1f;
        distance = enter;
        return true;
    }

    public static bool Capsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if ((origin - ShapeMath.ClosestOnSegment(a, b, origin)).LengthSquared() <= radius * radius)
        {
            return false;
        }
        var best = float.MaxValue;
        var axis = b - a;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            // The side: a cylinder around the axis, hit only between the two ends.
            var u = axis / length;
            var m = origin - a;
            var dPerp = direction - u * Vector3.Dot(direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var qa = Vector3.Dot(dPerp, dPerp);
            var qb = Vector3.Dot(dPerp, mPerp);
            var qc = Vector3.Dot(mPerp, mPerp) - radius * radius;
            var discriminant = qb * qb - qa * qc;
            if (qa > 1e-12f && discriminant >= 0f)
            {
                var t = (-qb - MathF.Sqrt(discriminant)) / qa;
                var along = Vector3.Dot(m + direction * t, u);
                if (t >= 0f && t <= maxDistance && along >= 0f && along <= length)
                {
                    best = t;
                    var p = origin + direction * t;
                    normal = Vector3.Normalize(p - (a + u * along));
                }
            }
        }
        if (Sphere(a, radius, origin, direction, MathF.Min(maxDistance, best), out var ta, out var na) && ta < best)
        {
            best = ta;
            normal = na;
        }
        if (Sphere(b, radius, origin, direction, MathF.Min(maxDistance, best), out var tb, out var nb) && tb < best)
        {
            best = tb;
            normal = nb;
        }
        if (best > maxDistance)
        {
            return false;
        }
        distance = best;
        return true;
    }
}
