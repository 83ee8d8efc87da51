using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>One direction of each lane's contact point (its normal or a tangent): <see cref="ContactRow"/> laid out by lanes.</summary>
internal struct ContactBundleRow
{
    public Lanes3 Direction;
    public Lanes3 AngularA;
    public Lanes3 AngularB;
    public Lanes3 ResponseA;
    public Lanes3 ResponseB;
    public Vector256<float> Mass;
    public Vector256<float> Impulse;

    public void Set(int lane, in ContactRow row)
    {
        Direction.Set(lane, row.Direction);
        AngularA.Set(lane, row.AngularA);
        AngularB.Set(lane, row.AngularB);
        ResponseA.Set(lane, row.ResponseA);
        ResponseB.Set(lane, row.ResponseB);
        Lanes3.Lane(ref Mass, lane) = row.Mass;
        Lanes3.Lane(ref Impulse, lane) = row.Impulse;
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
