using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quellary.Engine.Physics;

/// <summary>
/// One direction of a contact point (its normal or a tangent) with the terms that do not change during a step worked out once:
/// the angular parts r × d and how each body's spin answers them, I⁻¹ (r × d).
/// </summary>
/// <remarks>The speed along the row is v·d + ω·(r × d) for each body, so an iteration needs dot products and no cross product or matrix.</remarks>
internal struct ContactRow
{
    public Vector3 Direction;
    public Vector3 AngularA;
    public Vector3 AngularB;
    public Vector3 ResponseA;
    public Vector3 ResponseB;
    /// <summary>1 / (effective mass along the row), or 0 when neither side can move along it.</summary>
    public float Mass;
    public float Impulse;

    public void Prepare(Vector3 direction, Vector3 armA, Vector3 armB, in SolverBody a, in SolverBody b, float impulse)
    {
        Direction = direction;
        AngularA = Vector3.Cross(armA, direction);
        AngularB = Vector3.Cross(armB, direction);
        ResponseA = a.InverseInertia.Transform(AngularA);
        ResponseB = b.InverseInertia.Transform(AngularB);
        var k = Vector3.Dot(direction, a.InverseMass * direction) + Vector3.Dot(AngularA, ResponseA)
            + Vector3.Dot(direction, b.InverseMass * direction) + Vector3.Dot(AngularB, ResponseB);
        Mass = k > 1e-12f ? 1f / k : 0f;
        Impulse = impulse;
    }

    /// <summary>How fast A moves away from B along the row (negative: closing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float RelativeSpeed(Vector3 linearA, Vector3 angularA, Vector3 linearB, Vector3 angularB) =>
        Vector3.Dot(linearA - linearB, Direction) + Vector3.Dot(angularA, AngularA) - Vector3.Dot(angularB, AngularB);

    /// <summary>Pushes A along the row and B the other way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Apply(ref Vector3 linearA, ref Vector3 angularA, Vector3 inverseMassA, ref Vector3 linearB, ref Vector3 angularB, Vector3 inverseMassB, float impulse)
    {
        var push = Direction * impulse;
        linearA += inverseMassA * push;
        angularA += ResponseA * impulse;
        linearB -= inverseMassB * push;
        angularB -= ResponseB * impulse;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Apply(ref SolverBody a, ref SolverBody b, float impulse) =>
        Apply(ref a.Linear, ref a.Angular, a.InverseMass, ref b.Linear, ref b.Angular, b.InverseMass, impulse);
}
