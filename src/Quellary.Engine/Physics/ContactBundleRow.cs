using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>One direction of each lane's contact point (its normal or a tangent) and the impulse gathered along it.</summary>
internal struct ContactBundleRow
{
    public Lanes3 Direction;
    public Lanes3 AngularA;
    public Lanes3 AngularB;
    public Lanes3 ResponseA;
    public Lanes3 ResponseB;
    public Vector256<float> Mass;
    public Vector256<float> Impulse;

    /// <summary>
    /// Works out the terms that stay fixed during a step: the angular parts r × d, how each body's spin answers them
    /// (I⁻¹ (r × d)), and 1 / (effective mass along the row), or 0 when neither side can move along it.
    /// </summary>
    /// <remarks>The speed along the row is then v·d + ω·(r × d) for each body: an iteration needs dot products and no cross product or matrix.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Prepare(in Lanes3 direction, in Lanes3 armA, in Lanes3 armB, in LanesMat3 inertiaA, in LanesMat3 inertiaB, in Lanes3 inverseMassA, in Lanes3 inverseMassB)
    {
        Direction = direction;
        AngularA = Lanes3.Cross(armA, direction);
        AngularB = Lanes3.Cross(armB, direction);
        ResponseA = inertiaA.Transform(AngularA);
        ResponseB = inertiaB.Transform(AngularB);
        var k = Lanes3.Dot(direction, Lanes3.Scale(inverseMassA, direction)) + Lanes3.Dot(AngularA, ResponseA)
            + Lanes3.Dot(direction, Lanes3.Scale(inverseMassB, direction)) + Lanes3.Dot(AngularB, ResponseB);
        Mass = Vector256.ConditionalSelect(Vector256.GreaterThan(k, Vector256.Create(1e-12f)), Vector256<float>.One / k, Vector256<float>.Zero);
    }

    /// <summary>How fast A moves away from B along the row, lane by lane (negative: closing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector256<float> RelativeSpeed(in BundleVelocities v) =>
        Vector256.FusedMultiplyAdd(Direction.X, v.LinearA.X - v.LinearB.X,
            Vector256.FusedMultiplyAdd(Direction.Y, v.LinearA.Y - v.LinearB.Y,
                Direction.Z * (v.LinearA.Z - v.LinearB.Z)))
        + Lanes3.Dot(v.AngularA, AngularA) - Lanes3.Dot(v.AngularB, AngularB);

    /// <summary>Pushes each lane's A along the row and its B the other way by the lane's impulse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Apply(ref BundleVelocities v, in Lanes3 inverseMassA, in Lanes3 inverseMassB, Vector256<float> impulse)
    {
        var pushX = Direction.X * impulse;
        var pushY = Direction.Y * impulse;
        var pushZ = Direction.Z * impulse;
        v.LinearA.X = Vector256.FusedMultiplyAdd(inverseMassA.X, pushX, v.LinearA.X);
        v.LinearA.Y = Vector256.FusedMultiplyAdd(inverseMassA.Y, pushY, v.LinearA.Y);
        v.LinearA.Z = Vector256.FusedMultiplyAdd(inverseMassA.Z, pushZ, v.LinearA.Z);
        v.LinearB.X = Vector256.FusedMultiplyAdd(-inverseMassB.X, pushX, v.LinearB.X);
        v.LinearB.Y = Vector256.FusedMultiplyAdd(-inverseMassB.Y, pushY, v.LinearB.Y);
        v.LinearB.Z = Vector256.FusedMultiplyAdd(-inverseMassB.Z, pushZ, v.LinearB.Z);
        v.AngularA.Add(ResponseA, impulse);
        v.AngularB.Add(ResponseB, -impulse);
    }
}
