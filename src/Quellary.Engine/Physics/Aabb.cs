using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Whether the boxes share a point; compared all axes at once, since broad phases mostly test boxes apart along one axis only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        Vector128.LessThanOrEqualAll(Min.AsVector128(), other.Max.AsVector128())
        & Vector128.GreaterThanOrEqualAll(Max.AsVector128(), other.Min.AsVector128());

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public static Aabb FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    /// <summary>The box a ray segment sweeps, grown by a radius.</summary>
    public static Aabb FromSegment(Vector3 from, Vector3 to, float radius) =>
        new(Vector3.Min(from, to) - new Vector3(radius), Vector3.Max(from, to) + new Vector3(radius));
}
