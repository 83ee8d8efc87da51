using System.Numerics;

namespace Quellary.Engine.Navigation;

/// <summary>Plan-view geometry on the XZ plane, where the mesh's polygons are convex and wound counter-clockwise seen from above.</summary>
internal static class NavGeometry
{
    /// <summary>Positive when <paramref name="v"/> lies to the left of <paramref name="u"/> seen from above.</summary>
    public static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Centroid(ReadOnlySpan<Vector3> polygon)
    {
        var sum = Vector3.Zero;
        foreach (var v in polygon)
        {
            sum += v;
        }
        return sum / polygon.Length;
    }

    /// <summary>Twice the signed area of a polygon on the plane: positive when counter-clockwise.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector3> vertices)
    {
        var sum = 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            sum += a.X * b.Z - b.X * a.Z;
        }
        return sum;
    }

    /// <summary>Whether a point lies inside a convex counter-clockwise polygon, or within <paramref name="tolerance"/> outside it.</summary>
    public static bool Contains(ReadOnlySpan<Vector3> polygon, Vector2 point, float tolerance)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = Flat(polygon[i]);
            var b = Flat(polygon[(i + 1) % polygon.Length]);
            var edge = b - a;
            var length = edge.Length();
            if (length > 0f && Cross(edge, point - a) / length < -tolerance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The part of segment a–b inside a convex counter-clockwise polygon grown by <paramref name="tolerance"/>, as parameters along it.</summary>
    public static bool Clip(ReadOnlySpan<Vector3> polygon, Vector2 a, Vector2 b, float tolerance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        var d = b - a;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = Flat(polygon[i]);
            var edge = Flat(polygon[(i + 1) % polygon.Length]) - p;
            var length = edge.Length();
            if (!(length > 0f))
            {
                continue;
            }
            // Inside means Cross(edge, x - p) / length >= -tolerance.
            var start = Cross(edge, a - p) / length + tolerance;
            var rate = Cross(edge, d) / length;
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (start < 0f)
                {
                    return false;
                }
                continue;
            }
            var t = -start / rate;
            if (rate > 0f)
            {
                t0 = MathF.Max(t0, t);
            }
            else
            {
                t1 = MathF.Min(t1, t);
            }
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The height of a polygon's surface over a point inside it (or its nearest fan triangle's plane), from a fan about its first vertex.</summary>
    public static float HeightAt(ReadOnlySpan<Vector3> polygon, Vector2 point)
    {
        var origin = polygon[0];
        var best = origin.Y;
        var bestOutside = float.MaxValue;
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            var a = Flat(origin);
            var b = Flat(polygon[i]);
            var c = Flat(polygon[i + 1]);
            var area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }
            var wb = Cross(point - a, c - a) / area;
            var wc = Cross(b - a, point - a) / area;
            var wa = 1f - wb - wc;
            var height = wa * origin.Y + wb * polygon[i].Y + wc * polygon[i + 1].Y;
            var outside = MathF.Max(0f, -MathF.Min(wa, MathF.Min(wb, wc)));
            if (outside < bestOutside)
            {
                bestOutside = outside;
                best = height;
                if (outside == 0f)
                {
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest point of a polygon to a point on the plane, with the surface height there.</summary>
    public static Vector3 ClosestPoint(ReadOnlySpan<Vector3> polygon, Vector3 point)
    {
        var flat = Flat(point);
        if (Contains(polygon, flat, 0f))
        {
            return new Vector3(point.X, HeightAt(polygon, flat), point.Z);
        }
        var best = polygon[0];
        var bestDistance = float.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var onEdge = ClosestOnSegment(polygon[i], polygon[(i + 1) % polygon.Length], flat);
            var distance = Vector2.DistanceSquared(Flat(onEdge), flat);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onEdge;
            }
        }
        return best;
    }

    /// <summary>The nearest point of segment a–b to a point on the plane, with the height along the segment.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector2 point)
    {
        var d = Flat(b) - Flat(a);
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - Flat(a), d) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Lerp(a, b, t);
    }
}
