using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quellary.Engine.Physics;

/// <summary>Up to four contact points between two colliders, kept from step to step so their impulses warm-start the solver.</summary>
internal struct ContactManifold
{
    public const int MaxPoints = 4;

    // Points closer than this to last step's point (in A's frame) are taken to be the same contact.
    private const float MatchDistanceSquared = 0.04f * 0.04f;

    // While B's collider stays within 2 mm and about 0.16° of where it sat in A's frame at the last full test, its points are carried along instead.
    private const float FollowDistanceSquared = 0.002f * 0.002f;
    private const float FollowTurnCosine = 0.999999f;

    // Held inside the manifold rather than in an array of their own: a step walks every pair's points several times.
    public ManifoldPoints Points;

    public int Count;

    public float Friction;

    public float Bounciness;

    // B's box in A's frame, and both boxes' sizes, at the last full test of a box pair.
    private bool _anchored;
    private Vector3 _anchorOffset;
    private Quaternion _anchorTurn;
    private Vector3 _anchorExtentsA;
    private Vector3 _anchorExtentsB;

    /// <summary>Replaces the points with a new set, carrying over the impulses of the ones that match.</summary>
    public void Update(ContactBuffer buffer, RigidBody? bodyA, RigidBody? bodyB)
    {
        _anchored = false;
        var previousCount = Count;
        Span<ManifoldPoint> previous = stackalloc ManifoldPoint[MaxPoints];
        ((ReadOnlySpan<ManifoldPoint>)Points)[..previousCount].CopyTo(previous);
        Count = Math.Min(buffer.Count, MaxPoints);
        var inverseA = bodyA is null ? Quaternion.Identity : Quaternion.Conjugate(bodyA.RotationWorld);
        var inverseB = bodyB is null ? Quaternion.Identity : Quaternion.Conjugate(bodyB.RotationWorld);
        var originA = bodyA?.CenterWorld ?? Vector3.Zero;
        var originB = bodyB?.CenterWorld ?? Vector3.Zero;
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref Points[i];
            p = default;
            p.Position = buffer.Points[i];
            p.Normal = buffer.Normals[i];
            p.Separation = buffer.Separations[i];
            p.LocalA = Vector3.Transform(p.Position - originA, inverseA);
            p.LocalB = Vector3.Transform(p.Position - originB, inverseB);
            for (var k = 0; k < previousCount; k++)
            {
                ref readonly var old = ref previous[k];
                if (Vector3.DistanceSquared(old.LocalA, p.LocalA) < MatchDistanceSquared
                    && Vector3.DistanceSquared(old.LocalB, p.LocalB) < MatchDistanceSquared * 4f)
                {
                    p.NormalImpulse = old.NormalImpulse;
                    p.TangentImpulse1 = old.TangentImpulse1;
                    p.TangentImpulse2 = old.TangentImpulse2;
                    break;
                }
            }
        }
    }

    /// <summary>Keeps the points of a box pair on the two boxes' surfaces, so that <see cref="TryFollow"/> can carry them along.</summary>
    /// <remarks>Box contacts sit halfway between the two surfaces, their separation apart along the normal.</remarks>
    public void Anchor(BoxCollider a, BoxCollider b)
    {
        var inverseA = Quaternion.Conjugate(a.WorldRotation);
        var inverseB = Quaternion.Conjugate(b.WorldRotation);
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref Points[i];
            var half = p.Normal * (p.Separation * 0.5f);
            p.SurfaceA = Vector3.Transform(p.Position + half - a.WorldCenter, inverseA);
            p.SurfaceB = Vector3.Transform(p.Position - half - b.WorldCenter, inverseB);
            p.NormalInA = Vector3.Transform(p.Normal, inverseA);
        }
        _anchorOffset = Vector3.Transform(b.WorldCenter - a.WorldCenter, inverseA);
        _anchorTurn = inverseA * b.WorldRotation;
        _anchorExtentsA = a.HalfExtents;
        _anchorExtentsB = b.HalfExtents;
        _anchored = true;
    }

    /// <summary>
    /// Moves the points with the colliders when B has barely moved in A's frame since the last full test, keeping their
    /// impulses; false when the pose changed too much or a point came apart beyond the margin, and a full test is needed.
    /// </summary>
    public bool TryFollow(BoxCollider a, BoxCollider b, float margin)
    {
        if (!_anchored || Count == 0 || a.HalfExtents != _anchorExtentsA || b.HalfExtents != _anchorExtentsB)
        {
            return false;
        }
        var inverseA = Quaternion.Conjugate(a.WorldRotation);
        var turn = inverseA * b.WorldRotation;
        var offset = Vector3.Transform(b.WorldCenter - a.WorldCenter, inverseA);
        if (Vector3.DistanceSquared(offset, _anchorOffset) > FollowDistanceSquared || MathF.Abs(Quaternion.Dot(turn, _anchorTurn)) < FollowTurnCosine)
        {
            return false;
        }
        // Separations are measured in A's frame, where B's points are one rotation away.
        var turnB = Matrix4x4.CreateFromQuaternion(turn);
        for (var i = 0; i < Count; i++)
        {
            ref readonly var p = ref Points[i];
            var onB = offset + Vector3.TransformNormal(p.SurfaceB, turnB);
            if (Vector3.Dot(p.SurfaceA - onB, p.NormalInA) > margin)
            {
                return false;
            }
        }
        var toWorld = Matrix4x4.CreateFromQuaternion(a.WorldRotation);
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref Points[i];
            var onB = offset + Vector3.TransformNormal(p.SurfaceB, turnB);
            p.Separation = Vector3.Dot(p.SurfaceA - onB, p.NormalInA);
            p.Position = a.WorldCenter + Vector3.TransformNormal((p.SurfaceA + onB) * 0.5f, toWorld);
            p.Normal = Vector3.TransformNormal(p.NormalInA, toWorld);
        }
        return true;
    }

    public void Clear()
    {
        Count = 0;
        _anchored = false;
    }
}

/// <summary>A manifold's room for <see cref="ContactManifold.MaxPoints"/> points.</summary>
[InlineArray(ContactManifold.MaxPoints)]
internal struct ManifoldPoints
{
    private ManifoldPoint _first;
}
