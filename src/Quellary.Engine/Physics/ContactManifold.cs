using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>Up to four contact points between two colliders, kept from step to step so their impulses warm-start the solver.</summary>
internal sealed class ContactManifold
{
    public const int MaxPoints = 4;

    // Points closer than this to last step's point (in A's frame) are taken to be the same contact.
    private const float MatchDistanceSquared = 0.04f * 0.04f;

    public readonly ManifoldPoint[] Points = new ManifoldPoint[MaxPoints];
    private readonly ManifoldPoint[] _previous = new ManifoldPoint[MaxPoints];

    public int Count;

    public float Friction;

    public float Bounciness;

    /// <summary>Replaces the points with a new set, carrying over the impulses of the ones that match.</summary>
    public void Update(ContactBuffer buffer, RigidBody? bodyA, RigidBody? bodyB)
    {
        var previousCount = Count;
        Array.Copy(Points, _previous, previousCount);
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
                ref readonly var old = ref _previous[k];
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

    public void Clear() => Count = 0;
}
