/*
 * Keeps a sphere's local radius and the scaled world radius derived from it in UpdateShape;
 * volume, inertia, closest point and casts all read the world radius, so they are only current
 * after that update.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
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

    internal float WorldRadius { get; private set; }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override float Volume => 4f / 3f * MathF.PI * WorldRadius * WorldRadius * WorldRadius;

    /// <summary>
    /// A solid sphere has 2/5 r² per unit of mass about each axis: radius 0.5 gives 0.1.
    /// </summary>
    internal override Vector3 UnitInertia => new(0.4f * WorldRadius * WorldRadius);

    internal override Vector3 ClosestPointOnShape(Vector3 worldPoint)
    {
        var offset = worldPoint - WorldCenter;
        var distance = offset.Length();
        // A point inside comes back unchanged, which also avoids dividing by zero at the centre.
        return distance <= WorldRadius ? worldPoint : WorldCenter + offset * (WorldRadius / distance);
    }

    private protected override void UpdateShape(Vector3 scale)
    {
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; the bounds below need this value first.
        WorldRadius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        Bounds = Aabb.FromCenter(WorldCenter, new Vector3(WorldRadius));
    }

    /// <summary>
    /// Sweeping a sphere equals casting a ray at one grown by the swept radius.
    /// </summary>
    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius, out float distance, out Vector3 normal) =>
        ShapeCasts.Sphere(WorldCenter, WorldRadius + radius, origin, direction, maxDistance, out distance, out normal);
}
