/*
 * Finds the contacts between two oriented boxes. BoxBox measures the gap along the face normals of
 * both boxes and the cross products of their edges, and gives up at the first gap wider than the
 * margin. The axis with the largest separation, biased toward faces, decides the contact:
 * ClipFaces cuts one box's face against the other's with ClipAgainst, while EdgeContact yields a
 * single point. Both append to the shared ContactBuffer with normals from B toward A, and negative
 * separations mean penetration.
 */
using System.Numerics;

namespace Quellary.Engine.Physics;

internal static partial class NarrowPhase
{
    // Face axes win over slightly shallower alternatives so that a resting box keeps one reference face.
    private const float RelativeTolerance = 0.95f;
    private const float AbsoluteTolerance = 0.01f;

    /// <summary>Separating-axis test over the 15 axes, then face clipping (up to 8 points, reduced to 4) or one edge–edge point.</summary>
    private static void BoxBox(BoxCollider a, BoxCollider b, float margin, ContactBuffer buffer)
    {
        // Points from A to B; the signs of the normals below are chosen from it.
        var d = b.WorldCenter - a.WorldCenter;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;

        var faceASeparation = float.MinValue;
        var faceAAxis = 0;
        for (var i = 0; i < 3; i++)
        {
            var axis = a.Axis(i);
            // The distance between centres along the axis, less both half extents. Two boxes of
            // half extent 0.5 with centres 0.98 apart give 0.98 - 1 = -0.02, an overlap of 0.02.
            var s = MathF.Abs(Vector3.Dot(d, axis)) - (BoxCollider.Component(ha, i) + Project(b, axis));
            if (s > margin)
            {
                return;
            }
            // The largest separation is the shallowest penetration, so it marks the shortest way
            // to push the boxes apart.
            if (s > faceASeparation)
            {
                faceASeparation = s;
                faceAAxis = i;
            }
        }
        var faceBSeparation = float.MinValue;
        var faceBAxis = 0;
        for (var j = 0; j < 3; j++)
        {
            var axis = b.Axis(j);
            var s = MathF.Abs(Vector3.Dot(d, axis)) - (Project(a, axis) + BoxCollider.Component(hb, j));
            if (s > margin)
            {
                return;
            }
            if (s > faceBSeparation)
            {
                faceBSeparation = s;
                faceBAxis = j;
            }
        }
        var edgeSeparation = float.MinValue;
        var edgeA = 0;
        var edgeB = 0;
        var edgeAxis = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var length = axis.Length();
                // Nearly parallel edges have a cross product too short to normalise, and the face
                // axes already cover that case. If all nine are skipped, edgeSeparation stays at
                // float.MinValue and cannot win below.
                if (length < 1e-3f)
                {
                    continue;
                }
                axis /= length;
                var s = MathF.Abs(Vector3.Dot(d, axis)) - (Project(a, axis) + Project(b, axis));
                if (s > margin)
                {
                    return;
                }
                if (s > edgeSeparation)
                {
                    edgeSeparation = s;
                    edgeA = i;
                    edgeB = j;
                    edgeAxis = axis;
                }
            }
        }

        // B must beat A by a clear amount. With A at -0.10 the threshold is -0.095 + 0.01 =
        // -0.085, so B at -0.09 still loses and A's face stays the reference. Edges face the same
        // hurdle against the winning face.
        var useB = faceBSeparation > RelativeTolerance * faceASeparation + AbsoluteTolerance;
        var faceSeparation = useB ? faceBSeparation : faceASeparation;
        if (edgeSeparation > RelativeTolerance * faceSeparation + AbsoluteTolerance)
        {
            // The sign of a cross product depends on the edge directions, so the axis is turned
            // here to point from A to B, as EdgeContact expects.
            EdgeContact(a, b, edgeA, edgeB, Vector3.Dot(d, edgeAxis) >= 0f ? edgeAxis : -edgeAxis, edgeSeparation, buffer);
            return;
        }
        if (useB)
        {
            // B's face is the reference: its normal points from B toward A, which is already the output direction.
            var normal = b.Axis(faceBAxis) * (Vector3.Dot(d, b.Axis(faceBAxis)) <= 0f ? 1f : -1f);
            ClipFaces(b, faceBAxis, normal, a, margin, normal, buffer);
        }
        else
        {
            // This normal leaves A toward B, as clipping needs, so its negation is passed as the
            // output direction.
            var normal = a.Axis(faceAAxis) * (Vector3.Dot(d, a.Axis(faceAAxis)) >= 0f ? 1f : -1f);
            ClipFaces(a, faceAAxis, normal, b, margin, -normal, buffer);
        }
    }

    /// <summary>Half the box's extent along a unit axis.</summary>
    private static float Project(BoxCollider box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// Expects referenceNormal to be a unit vector pointing out of the reference box toward the
    /// incident one. outputNormal lies on the same line but may be reversed, which is why it is
    /// passed separately.
    /// </summary>
    private static void ClipFaces(BoxCollider reference, int referenceAxis, Vector3 referenceNormal, BoxCollider incident, float margin, Vector3 outputNormal, ContactBuffer buffer)
    {
        // The incident face is the one of the other box that faces the reference normal most directly.
        var incidentAxis = 0;
        // Alignments are absolute values, so starting below zero lets the first axis be taken.
        var best = -1f;
        for (var k = 0; k < 3; k++)
        {
            var alignment = MathF.Abs(Vector3.Dot(incident.Axis(k), referenceNormal));
            if (alignment > best)
            {
                best = alignment;
                incidentAxis = k;
            }
        }
        // Flipped to oppose the reference normal, which picks the nearer of the two faces on this
        // axis.
        var incidentNormal = incident.Axis(incidentAxis) * (Vector3.Dot(incident.Axis(incidentAxis), referenceNormal) > 0f ? -1f : 1f);
        var incidentCenter = incident.WorldCenter + incidentNormal * BoxCollider.Component(incident.HalfExtents, incidentAxis);
        // u and v run from the face centre to the middle of its sides. The four sums below go
        // round the face in order, which clipping needs to treat neighbours as edges.
        var u = incident.Axis((incidentAxis + 1) % 3) * BoxCollider.Component(incident.HalfExtents, (incidentAxis + 1) % 3);
        var v = incident.Axis((incidentAxis + 2) % 3) * BoxCollider.Component(incident.HalfExtents, (incidentAxis + 2) % 3);

        // Cutting a convex polygon with a plane adds at most one corner, so four corners and four
        // planes need room for eight.
        Span<Vector3> polygon = stackalloc Vector3[8];
        Span<Vector3> scratch = stackalloc Vector3[8];
        polygon[0] = incidentCenter + u + v;
        polygon[1] = incidentCenter - u + v;
        polygon[2] = incidentCenter - u - v;
        polygon[3] = incidentCenter + u - v;
        var count = 4;

        var faceCenter = reference.WorldCenter + referenceNormal * BoxCollider.Component(reference.HalfExtents, referenceAxis);
        var side1 = reference.Axis((referenceAxis + 1) % 3);
        var side2 = reference.Axis((referenceAxis + 2) % 3);
        var extent1 = BoxCollider.Component(reference.HalfExtents, (referenceAxis + 1) % 3);
        var extent2 = BoxCollider.Component(reference.HalfExtents, (referenceAxis + 2) % 3);
        // Each pass reads what the previous one wrote, so the two spans swap roles. After an even
        // number of passes the result is back in polygon, where the loop below reads it.
        count = ClipAgainst(polygon, count, scratch, side1, Vector3.Dot(side1, faceCenter) + extent1);
        count = ClipAgainst(scratch, count, polygon, -side1, -Vector3.Dot(side1, faceCenter) + extent1);
        count = ClipAgainst(polygon, count, scratch, side2, Vector3.Dot(side2, faceCenter) + extent2);
        count = ClipAgainst(scratch, count, polygon, -side2, -Vector3.Dot(side2, faceCenter) + extent2);

        for (var i = 0; i < count; i++)
        {
            // Height above the reference face, negative below it. Corners higher than the margin
            // are dropped even though they lie within its sides.
            var separation = Vector3.Dot(polygon[i] - faceCenter, referenceNormal);
            if (separation <= margin)
            {
                // Places the contact halfway between the incident corner and the reference face.
                // At separation -0.02 the corner moves 0.01 outward along the normal.
                buffer.Add(polygon[i] - referenceNormal * (separation * 0.5f), outputNormal, separation);
            }
        }
    }

    /// <summary>Sutherland–Hodgman: keeps the part of the polygon with dot(p, n) ≤ offset.</summary>
    private static int ClipAgainst(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        var written = 0;
        if (count == 0)
        {
            return 0;
        }
        // Starting from the last corner makes the closing edge part of the loop.
        var previous = input[count - 1];
        var previousDistance = Vector3.Dot(previous, n) - offset;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var distance = Vector3.Dot(current, n) - offset;
            // The ends lie on different sides, so the edge crosses the plane. The crossing is
            // written before the current corner to keep the corners in order.
            if ((previousDistance <= 0f) != (distance <= 0f) && written < output.Length)
            {
                // One distance is at most zero and the other above it, so the divisor is not zero.
                // From -0.2 to 0.3, t is -0.2 / -0.5 = 0.4.
                var t = previousDistance / (previousDistance - distance);
                output[written++] = previous + (current - previous) * t;
            }
            if (distance <= 0f && written < output.Length)
            {
                output[written++] = current;
            }
            previous = current;
            previousDistance = distance;
        }
        return written;
    }

    /// <summary>
    /// Expects axisAToB to be a unit vector from A toward B.
    /// </summary>
    private static void EdgeContact(BoxCollider a, BoxCollider b, int edgeA, int edgeB, Vector3 axisAToB, float separation, ContactBuffer buffer)
    {
        // The supporting edges: on A the one furthest along the axis, on B the one furthest against it.
        var pointA = a.WorldCenter;
        var pointB = b.WorldCenter;
        for (var k = 0; k < 3; k++)
        {
            // Moving along the two other axes takes the centre to the middle of the edge; the
            // edge's own axis is left for alongA and alongB.
            if (k != edgeA)
            {
                var axis = a.Axis(k);
                pointA += axis * (BoxCollider.Component(a.HalfExtents, k) * (Vector3.Dot(axis, axisAToB) >= 0f ? 1f : -1f));
            }
            if (k != edgeB)
            {
                var axis = b.Axis(k);
                pointB -= axis * (BoxCollider.Component(b.HalfExtents, k) * (Vector3.Dot(axis, axisAToB) >= 0f ? 1f : -1f));
            }
        }
        var alongA = a.Axis(edgeA) * BoxCollider.Component(a.HalfExtents, edgeA);
        var alongB = b.Axis(edgeB) * BoxCollider.Component(b.HalfExtents, edgeB);
        ShapeMath.ClosestBetweenSegments(pointA - alongA, pointA + alongA, pointB - alongB, pointB + alongB, out var onA, out var onB);
        // The contact sits midway between the edges, and the axis is negated to give the normal
        // from B toward A.
        buffer.Add((onA + onB) * 0.5f, -axisAToB, separation);
    }
}
