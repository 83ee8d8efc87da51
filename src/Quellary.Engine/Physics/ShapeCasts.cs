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

    /// <summary>Entry of a ray into a centred box from outside, with the face it enters through.</summary>
    /// <remarks>All three axes at once, in four lanes whose fourth is zero and plays no part.</remarks>
    public static bool Slab(Vector3 origin, Vector3 direction, Vector3 half, float maxDistance, out float distance, out int axis, out float sign)
    {
        distance = 0f;
        axis = 0;
        sign = 1f;
        var o = origin.AsVector128();
        var d = direction.AsVector128();
        var h = half.AsVector128();
        var outside = Vector128.GreaterThan(Vector128.Abs(o), h);
        if (outside.ExtractMostSignificantBits() == 0)
        {
            return false;
        }
        // A ray parallel to an axis's faces misses unless it runs between them, and then that axis sets no bound.
        var parallel = Vector128.LessThan(Vector128.Abs(d), Vector128.Create(ParallelEpsilon));
        if ((outside & parallel).ExtractMostSignificantBits() != 0)
        {
            return false;
        }
        var inverse = Vector128.Create(1f) / d;
        var t1 = (-h - o) * inverse;
        var t2 = (h - o) * inverse;
        var near = Vector128.ConditionalSelect(parallel, Vector128.Create(float.NegativeInfinity), Vector128.MinNative(t1, t2));
        var far = Vector128.ConditionalSelect(parallel, Vector128.Create(float.PositiveInfinity), Vector128.MaxNative(t1, t2));
        var enter = float.MaxNative(HorizontalMax(near), 0f);
        var exit = float.MinNative(-HorizontalMax(-far), maxDistance);
        if (!(enter <= exit))
        {
            return false;
        }
        // The face is the one the hit point lies farthest out on, relative to the box's size (the first such on a tie).
        var hitPoint = o + d * enter;
        var closeness = Vector128.ConditionalSelect(Vector128.GreaterThan(h, Vector128<float>.Zero), Vector128.Abs(hitPoint) / h, Vector128.Create(1f));
        closeness = Vector128.ConditionalSelect(Vector128.Create(-1, -1, -1, 0).AsSingle(), closeness, Vector128.Create(-1f));
        axis = BitOperations.TrailingZeroCount(Vector128.Equals(closeness, Vector128.Create(HorizontalMax(closeness))).ExtractMostSignificantBits());
        sign = hitPoint.GetElement(axis) >= 0f ? 1f : -1f;
        distance = enter;
        return true;
    }

    /// <summary>The largest of four lanes.</summary>
    private static float HorizontalMax(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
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
