/*
 * Collects contact points in three parallel arrays, where one index describes the same point in
 * each and entries from Count on are stale. Clear resets only Count, so it must run before the
 * buffer is refilled. Reduce then moves the best points to the front, because
 * ContactManifold.Update reads just the first MaxPoints entries.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Scratch output of the narrow phase: points with normals from B toward A and separations.</summary>
internal sealed class ContactBuffer
{
    public const int Capacity = 16;

    public readonly Vector3[] Points = new Vector3[Capacity];
    public readonly Vector3[] Normals = new Vector3[Capacity];
    public readonly float[] Separations = new float[Capacity];

    public int Count;

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // A full buffer drops further points silently, whatever their depth.
        if (Count < Capacity)
        {
            Points[Count] = point;
            Normals[Count] = normal;
            Separations[Count] = separation;
            Count++;
        }
    }

    public void FlipNormals()
    {
        for (var i = 0; i < Count; i++)
        {
            Normals[i] = -Normals[i];
        }
    }

    /// <summary>Keeps at most four points: the deepest, then those that span the widest area.</summary>
    public void Reduce()
    {
        if (Count <= ContactManifold.MaxPoints)
        {
            return;
        }
        Span<int> keep = stackalloc int[4];
        keep[0] = Deepest();
        keep[1] = Farthest(Points[keep[0]]);
        var a = Points[keep[0]];
        var b = Points[keep[1]];
        var normal = Normals[keep[0]];
        // Third: farthest from the line a–b; fourth: farthest on the other side of it.
        var best = -1f;
        keep[2] = -1;
        for (var i = 0; i < Count; i++)
        {
            // Signed distance from line a–b, times its length: with a (0,0,0), b (2,0,0) and
            // normal +Y, point (1,0,1) gives 2 and (1,0,-1) gives -2.
            var area = Vector3.Dot(Vector3.Cross(Points[i] - a, b - a), normal);
            if (MathF.Abs(area) > best)
            {
                best = MathF.Abs(area);
                keep[2] = i;
            }
        }
        // Zero when the points lie on one line; every area below is then 0 and the first unused
        // index wins.
        var side = MathF.Sign(Vector3.Dot(Vector3.Cross(Points[keep[2]] - a, b - a), normal));
        best = -1f;
        keep[3] = -1;
        for (var i = 0; i < Count; i++)
        {
            var area = -side * Vector3.Dot(Vector3.Cross(Points[i] - a, b - a), normal);
            if (area > best && i != keep[0] && i != keep[1] && i != keep[2])
            {
                best = area;
                keep[3] = i;
            }
        }
        // Copied out first, since keep is unordered: with keep[0] = 3, writing in place would
        // overwrite point 0 before it is read.
        Span<Vector3> points = stackalloc Vector3[4];
        Span<Vector3> normals = stackalloc Vector3[4];
        Span<float> separations = stackalloc float[4];
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var index = keep[k];
            // Coinciding or collinear points can pick an index twice, and the fourth search can
            // find none (-1), so fewer than four may remain.
            if (index < 0 || (k > 0 && keep[..k].Contains(index)))
            {
                continue;
            }
            points[count] = Points[index];
            normals[count] = Normals[index];
            separations[count] = Separations[index];
            count++;
        }
        for (var k = 0; k < count; k++)
        {
            Points[k] = points[k];
            Normals[k] = normals[k];
            Separations[k] = separations[k];
        }
        Count = count;
    }

    private int Deepest()
    {
        var index = 0;
        for (var i = 1; i < Count; i++)
        {
            // Overlap is negative, so the smallest separation is deepest; ties keep the earlier
            // point.
            if (Separations[i] < Separations[index])
            {
                index = i;
            }
        }
        return index;
    }

    private int Farthest(Vector3 from)
    {
        var index = 0;
        var best = -1f;
        for (var i = 0; i < Count; i++)
        {
            var d = Vector3.DistanceSquared(Points[i], from);
            if (d > best)
            {
                best = d;
                index = i;
            }
        }
        return index;
    }
}
