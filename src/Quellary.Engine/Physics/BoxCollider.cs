/*
 * Keeps a box's half extents, world axes and bounds cached, and answers closest-point and cast
 * queries from that cache. A change to Size only marks the shape stale; UpdateShape, run by the
 * base class's UpdateWorldShape once it has set WorldCenter and WorldRotation, rebuilds the rest.
 * Queries therefore see the pose of the last refresh.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>An oriented box collider, sized in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = Vector3.One;

    /// <summary>World half extents along the box's own axes.</summary>
    internal Vector3 HalfExtents { get; private set; }

    internal Vector3 AxisX { get; private set; } = Vector3.UnitX;

    internal Vector3 AxisY { get; private set; } = Vector3.UnitY;

    internal Vector3 AxisZ { get; private set; } = Vector3.UnitZ;

    // The inverse rotation by columns: world to box frame is _toLocalX·v.X + _toLocalY·v.Y + _toLocalZ·v.Z, no dot products.
    private Vector3 _toLocalX = Vector3.UnitX;
    private Vector3 _toLocalY = Vector3.UnitY;
    private Vector3 _toLocalZ = Vector3.UnitZ;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override float Volume => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z;

    internal override Vector3 UnitInertia
    {
        get
        {
            var s = HalfExtents * 2f;
            // Solid box formula for one kilogram, using full side lengths: sides (2, 1, 1) give
            // about (0.17, 0.42, 0.42).
            return new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
        }
    }

    internal Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    internal static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    internal override Vector3 ClosestPointOnShape(Vector3 worldPoint)
    {
        var d = worldPoint - WorldCenter;
        var local = new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
        // Leaves an inside point as it is and pulls an outside one to the surface: with half
        // extents (1, 1, 1), local (3, 0.5, 0) becomes (1, 0.5, 0).
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return WorldCenter + AxisX * clamped.X + AxisY * clamped.Y + AxisZ * clamped.Z;
    }

    private protected override void UpdateShape(Vector3 scale)
    {
        HalfExtents = Size * scale * 0.5f;
        var rotation = WorldRotation;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // The axes are orthonormal, so the inverse rotation is the transpose. This must follow a
        // change to the axes, or casts would use an old rotation.
        _toLocalX = new Vector3(AxisX.X, AxisY.X, AxisZ.X);
        _toLocalY = new Vector3(AxisX.Y, AxisY.Y, AxisZ.Y);
        _toLocalZ = new Vector3(AxisX.Z, AxisY.Z, AxisZ.Z);
        var h = HalfExtents;
        // Adds up how far each box axis reaches along the world axes: a unit cube turned 45° about
        // Y reaches 2 · 0.5 · 0.707, about 0.71, in X and Z.
        var extent = Vector3.Abs(AxisX) * h.X + Vector3.Abs(AxisY) * h.Y + Vector3.Abs(AxisZ) * h.Z;
        Bounds = Aabb.FromCenter(WorldCenter, extent);
    }

    private Vector3 ToLocal(Vector3 v) => _toLocalX * v.X + _toLocalY * v.Y + _toLocalZ * v.Z;

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float distance, out Vector3 normal)
    {
        // In the box's frame a ray is a slab test; a swept sphere is tested against the box grown by its radius.
        if (!ShapeCasts.Slab(ToLocal(origin - WorldCenter), ToLocal(direction), HalfExtents + new Vector3(radius), maxDistance, out distance, out var axis, out var sign))
        {
            normal = default;
            return false;
        }
        // Rotation keeps lengths, so the distance already holds in world space; only the normal
        // has to be turned back.
        normal = Axis(axis) * sign;
        return true;
    }
}
