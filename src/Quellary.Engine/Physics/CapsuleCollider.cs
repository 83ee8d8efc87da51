/*
 * Holds a capsule as two world end points and a world radius, from which volume, inertia, bounds,
 * closest points and casts are worked out. The Radius, Height and Direction setters only mark the
 * shape stale; UpdateShape rebuilds the cached values on the next refresh, after the base class
 * has set WorldCenter and WorldRotation.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>A capsule collider: a segment along one local axis (0 X, 1 Y, 2 Z) swept by a radius; height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 0.5f;

    public float Height
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 2f;

    public int Direction
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 1;

    internal Vector3 PointA { get; private set; }

    internal Vector3 PointB { get; private set; }

    internal float WorldRadius { get; private set; }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    private float HalfSegment => (PointB - PointA).Length() * 0.5f;

    /// <summary>
    /// A cylinder between the end points plus one full sphere from the two caps: radius 0.5 and
    /// height 2 give π · 0.25 · (1 + 0.67), about 1.31.
    /// </summary>
    internal override float Volume => MathF.PI * WorldRadius * WorldRadius * (HalfSegment * 2f + 4f / 3f * WorldRadius);

    internal override Vector3 UnitInertia
    {
        get
        {
            // A cylinder of the full height is close enough for how capsules are used (people, poles).
            var r2 = WorldRadius * WorldRadius;
            var height = HalfSegment * 2f + 2f * WorldRadius;
            var h2 = height * height;
            // Radius 0.5 and height 2 give about 0.40 across the axis and 0.125 along it.
            var across = (3f * r2 + h2) / 12f;
            var along = 0.5f * r2;
            return Direction switch
            {
                0 => new Vector3(along, across, across),
                2 => new Vector3(across, across, along),
                _ => new Vector3(across, along, across),
            };
        }
    }

    internal override Vector3 ClosestPointOnShape(Vector3 worldPoint)
    {
        var onSegment = ShapeMath.ClosestOnSegment(PointA, PointB, worldPoint);
        var offset = worldPoint - onSegment;
        var distance = offset.Length();
        // A point inside, or right on the segment, comes back unchanged, so the division runs only
        // for a distance above the radius.
        return distance <= WorldRadius ? worldPoint : onSegment + offset * (WorldRadius / distance);
    }

    private protected override void UpdateShape(Vector3 scale)
    {
        var axisLocal = Direction switch
        {
            0 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var alongScale = BoxCollider.Component(scale, Math.Clamp(Direction, 0, 2));
        // The cross-section stays round under uneven scaling, so the larger of the two cross
        // scales sets the radius.
        var acrossScale = Direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        WorldRadius = Radius * acrossScale;
        // Height includes the caps, so the radius comes off each half. At unit scale, height 0.8
        // with radius 0.5 gives 0 instead of -0.1: a sphere, not a reversed segment.
        var half = MathF.Max(0f, Height * alongScale * 0.5f - WorldRadius);
        var axis = Vector3.Transform(axisLocal, WorldRotation);
        PointA = WorldCenter - axis * half;
        PointB = WorldCenter + axis * half;
        Bounds = new Aabb(Vector3.Min(PointA, PointB) - new Vector3(WorldRadius), Vector3.Max(PointA, PointB) + new Vector3(WorldRadius));
    }

    /// <summary>
    /// Sweeping a sphere against a capsule equals casting a ray against one thicker by the sphere's
    /// radius.
    /// </summary>
    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float distance, out Vector3 normal) =>
        ShapeCasts.Capsule(PointA, PointB, WorldRadius + radius, origin, direction, maxDistance, out distance, out normal);
}
