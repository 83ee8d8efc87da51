/*
 * Turns two colliders into contact points in a buffer supplied by the caller. Collide clears the
 * buffer, puts the pair in Kind order, lets CollideOrdered choose a routine by shape, then
 * restores the normals' direction and reduces the points. Most routines come down to a sphere
 * against something: capsules are handled as spheres placed along their segment, and box corners
 * are sampled against height fields. A routine reports no contact by adding nothing, so the
 * buffer's count is the result.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Contact points between two colliders, normals pointing from B toward A; points up to <c>margin</c> apart count.</summary>
internal static partial class NarrowPhase
{
    /// <summary>
    /// The buffer's earlier contents are lost, so a caller has to use the points before colliding
    /// the next pair with the same buffer.
    /// </summary>
    public static bool Collide(Collider a, Collider b, float margin, ContactBuffer buffer)
    {
        buffer.Clear();
        // Ordering by Kind lets each mixed pair have one case below. When the colliders were
        // swapped, the normals come out pointing from the caller's A toward B and have to be
        // flipped back.
        if (a.Kind > b.Kind)
        {
            CollideOrdered(b, a, margin, buffer);
            buffer.FlipNormals();
        }
        else
        {
            CollideOrdered(a, b, margin, buffer);
        }
        buffer.Reduce();
        return buffer.Count > 0;
    }

    private static void CollideOrdered(Collider a, Collider b, float margin, ContactBuffer buffer)
    {
        // The type patterns expect sphere, capsule, box, height field in that order. A combination
        // without a case, such as two height fields, adds no points.
        switch (a, b)
        {
            case (SphereCollider s1, SphereCollider s2):
                SpherePair(s1.WorldCenter, s1.WorldRadius, s2.WorldCenter, s2.WorldRadius, margin, buffer);
                break;
            case (SphereCollider s, CapsuleCollider c):
                // The capsule acts as a sphere centred on the point of its segment nearest the
                // other sphere.
                SpherePair(s.WorldCenter, s.WorldRadius, ShapeMath.ClosestOnSegment(c.PointA, c.PointB, s.WorldCenter), c.WorldRadius, margin, buffer);
                break;
            case (SphereCollider s, BoxCollider box):
                SphereBox(s.WorldCenter, s.WorldRadius, box, margin, buffer);
                break;
            case (SphereCollider s, HeightFieldCollider field):
                SphereHeightField(s.WorldCenter, s.WorldRadius, field, margin, buffer);
                break;
            case (CapsuleCollider c1, CapsuleCollider c2):
                CapsuleCapsule(c1, c2, margin, buffer);
                break;
            case (CapsuleCollider c, BoxCollider box):
                CapsuleBox(c, box, margin, buffer);
                break;
            case (CapsuleCollider c, HeightFieldCollider field):
                // Both ends and the middle are tested separately, so a capsule lying on the ground
                // gets up to three points.
                SphereHeightField(c.PointA, c.WorldRadius, field, margin, buffer);
                SphereHeightField(c.PointB, c.WorldRadius, field, margin, buffer);
                SphereHeightField((c.PointA + c.PointB) * 0.5f, c.WorldRadius, field, margin, buffer);
                break;
            case (BoxCollider box1, BoxCollider box2):
                BoxBox(box1, box2, margin, buffer);
                break;
            case (BoxCollider box, HeightFieldCollider field):
                BoxHeightField(box, field, margin, buffer);
                break;
        }
    }

    private static void SpherePair(Vector3 ca, float ra, Vector3 cb, float rb, float margin, ContactBuffer buffer)
    {
        // Points from B to A, the direction the normal must have.
        var d = ca - cb;
        var distance = d.Length();
        var separation = distance - ra - rb;
        if (separation > margin)
        {
            return;
        }
        // Centres that coincide give no direction, so up is used instead of dividing by almost
        // zero.
        var normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        // The point lies midway between the two surfaces. With radii of 0.5 and centres 0.9 apart,
        // the separation is -0.1 and the point is 0.5 - 0.05 = 0.45 from B's centre.
        buffer.Add(cb + normal * (rb + separation * 0.5f), normal, separation);
    }

    /// <summary>
    /// The normal points from the box toward the sphere, which fits callers that pass the box as B.
    /// </summary>
    private static void SphereBox(Vector3 center, float radius, BoxCollider box, float margin, ContactBuffer buffer)
    {
        var offset = center - box.WorldCenter;
        // The centre in the box's own axes, where the closest point is found by clamping to the
        // half extents.
        var local = new Vector3(Vector3.Dot(offset, box.AxisX), Vector3.Dot(offset, box.AxisY), Vector3.Dot(offset, box.AxisZ));
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        // Clamping changed nothing, so the centre is within the box or on its surface and there is
        // no outward direction to normalise.
        if (clamped == local)
        {
            // The centre is inside: leave through the nearest face.
            var axis = 0;
            var depth = h.X - MathF.Abs(local.X);
            for (var k = 1; k < 3; k++)
            {
                var candidate = BoxCollider.Component(h, k) - MathF.Abs(BoxCollider.Component(local, k));
                if (candidate < depth)
                {
                    depth = candidate;
                    axis = k;
                }
            }
            var normal = box.Axis(axis) * (BoxCollider.Component(local, axis) >= 0f ? 1f : -1f);
            // The sphere must travel out to the face and then by its whole radius. With half
            // extent 1, a local X of 0.8 as the nearest face and radius 0.5, depth is 0.2 and
            // separation -0.7.
            buffer.Add(center + normal * depth, normal, -depth - radius);
            return;
        }
        var surface = box.WorldCenter + box.AxisX * clamped.X + box.AxisY * clamped.Y + box.AxisZ * clamped.Z;
        var d = center - surface;
        var distance = d.Length();
        var separation = distance - radius;
        if (separation > margin)
        {
            return;
        }
        // Here the point lies on the box surface itself, not midway as in SpherePair.
        buffer.Add(surface, d / distance, separation);
    }

    private static void SphereHeightField(Vector3 center, float radius, HeightFieldCollider field, float margin, ContactBuffer buffer)
    {
        // Without a sample under the centre there is nothing to collide with, even if the sphere's
        // rim reaches over the field.
        if (!field.TrySample(center.X, center.Z, out var height, out var normal))
        {
            return;
        }
        // The surface under the centre stands in for the nearest triangle: exact on a plane, close on gentle ground.
        var distance = (center.Y - height) * normal.Y;
        // The vertical gap was scaled by normal.Y to get the distance square to the slope: 1 above
        // ground whose normal.Y is 0.8 is 0.8 away.
        var separation = distance - radius;
        if (separation > margin)
        {
            return;
        }
        buffer.Add(center - normal * distance, normal, separation);
    }

    /// <summary>
    /// The closest pair goes in first, so a later end contact at the same place is the one
    /// discarded. The extra tests start from the ends of A, each against the nearest point on B.
    /// </summary>
    private static void CapsuleCapsule(CapsuleCollider a, CapsuleCollider b, float margin, ContactBuffer buffer)
    {
        ShapeMath.ClosestBetweenSegments(a.PointA, a.PointB, b.PointA, b.PointB, out var ca, out var cb);
        SpherePair(ca, a.WorldRadius, cb, b.WorldRadius, margin, buffer);
        // Lying side by side they touch along a line: the ends hold them steady.
        AddDistinct(buffer, a.PointA, a.WorldRadius, ShapeMath.ClosestOnSegment(b.PointA, b.PointB, a.PointA), b.WorldRadius, margin);
        AddDistinct(buffer, a.PointB, a.WorldRadius, ShapeMath.ClosestOnSegment(b.PointA, b.PointB, a.PointB), b.WorldRadius, margin);
    }

    private static void AddDistinct(ContactBuffer buffer, Vector3 ca, float ra, Vector3 cb, float rb, float margin)
    {
        var before = buffer.Count;
        SpherePair(ca, ra, cb, rb, margin, buffer);
        RemoveIfDuplicate(buffer, before);
    }

    /// <summary>
    /// Expects before to be the count taken just ahead of a call that adds at most one point, so
    /// the new point sits at that index.
    /// </summary>
    private static void RemoveIfDuplicate(ContactBuffer buffer, int before)
    {
        if (buffer.Count == before + 1)
        {
            var added = buffer.Points[before];
            for (var i = 0; i < before; i++)
            {
                // Compares squares, so points less than 0.01 apart count as the same.
                if (Vector3.DistanceSquared(buffer.Points[i], added) < 1e-4f)
                {
                    // Lowering the count drops the last point; the earlier ones keep their places.
                    buffer.Count = before;
                    return;
                }
            }
        }
    }

    private static void CapsuleBox(CapsuleCollider capsule, BoxCollider box, float margin, ContactBuffer buffer)
    {
        // The distance to a convex box is convex along the segment, so a ternary search finds its closest point.
        float low = 0f;
        float high = 1f;
        // Each round keeps two thirds of the range, so 24 rounds narrow it to about 0.00006 of the
        // segment.
        for (var k = 0; k < 24; k++)
        {
            var m1 = low + (high - low) / 3f;
            var m2 = high - (high - low) / 3f;
            var p1 = Vector3.Lerp(capsule.PointA, capsule.PointB, m1);
            var p2 = Vector3.Lerp(capsule.PointA, capsule.PointB, m2);
            // Equal distances move low, so along a face parallel to the capsule the search can
            // drift to PointB. The PointB test below then adds a near copy, which
            // RemoveIfDuplicate discards.
            if (Vector3.DistanceSquared(p1, box.ClosestPointOnShape(p1)) < Vector3.DistanceSquared(p2, box.ClosestPointOnShape(p2)))
            {
                high = m2;
            }
            else
            {
                low = m1;
            }
        }
        SphereBox(Vector3.Lerp(capsule.PointA, capsule.PointB, (low + high) * 0.5f), capsule.WorldRadius, box, margin, buffer);
        // The count is taken again before each end, because the preceding test may or may not have
        // left a point.
        var before = buffer.Count;
        SphereBox(capsule.PointA, capsule.WorldRadius, box, margin, buffer);
        RemoveIfDuplicate(buffer, before);
        before = buffer.Count;
        SphereBox(capsule.PointB, capsule.WorldRadius, box, margin, buffer);
        RemoveIfDuplicate(buffer, before);
    }

    private static void BoxHeightField(BoxCollider box, HeightFieldCollider field, float margin, ContactBuffer buffer)
    {
        var h = box.HalfExtents;
        // Bits 0, 1 and 2 of the corner number choose the side on X, Y and Z: corner 5 is +X, -Y,
        // +Z.
        for (var corner = 0; corner < 8; corner++)
        {
            var p = box.WorldCenter
                + box.AxisX * ((corner & 1) == 0 ? -h.X : h.X)
                + box.AxisY * ((corner & 2) == 0 ? -h.Y : h.Y)
                + box.AxisZ * ((corner & 4) == 0 ? -h.Z : h.Z);
            // A corner off the field is skipped alone, so a box hanging over the border still
            // rests on its other corners.
            if (!field.TrySample(p.X, p.Z, out var height, out var normal))
            {
                continue;
            }
            var separation = (p.Y - height) * normal.Y;
            if (separation <= margin)
            {
                // Midway between the corner and the surface beneath it.
                buffer.Add(p - normal * (separation * 0.5f), normal, separation);
            }
        }
    }
}
