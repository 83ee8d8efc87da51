using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>
/// <see cref="Width"/> contact points solved side by side, one per lane, each touching other moving bodies than the rest.
/// Unused lanes are all zero: no bodies (slot 0) and no mass, so they push nothing.
/// </summary>
internal struct ContactBundle
{
    public const int Width = 8;

    public Vector256<int> SlotA;
    public Vector256<int> SlotB;
    public ContactBundleRow Normal;
    public ContactBundleRow Tangent1;
    public ContactBundleRow Tangent2;
    public Lanes3 InverseMassA;
    public Lanes3 InverseMassB;
    public Vector256<float> Friction;
    public Vector256<float> VelocityBias;
    public Vector256<float> Depth;
    /// <summary>Zero at the start of a step: overlap is pushed out afresh each step.</summary>
    public Vector256<float> PseudoImpulse;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int Slot(int lane, bool sideB)
    {
        ref readonly var slots = ref sideB ? ref SlotB : ref SlotA;
        return Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref Unsafe.AsRef(in slots)), lane);
    }

    /// <summary>Puts one point into a lane; <see cref="Prepare"/> works out the rest once every lane is in.</summary>
    /// <remarks>The normal row's angular parts hold the two arms until then.</remarks>
    public void Set(int lane, in ContactConstraint c, in SolverBody a, in SolverBody b)
    {
        Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref SlotA), lane) = c.BodyA;
        Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref SlotB), lane) = c.BodyB;
        Normal.Direction.Set(lane, c.Normal);
        Normal.AngularA.Set(lane, c.ArmA);
        Normal.AngularB.Set(lane, c.ArmB);
        Lanes3.Lane(ref Normal.Impulse, lane) = c.NormalImpulse;
        Lanes3.Lane(ref Tangent1.Impulse, lane) = c.TangentImpulse1;
        Lanes3.Lane(ref Tangent2.Impulse, lane) = c.TangentImpulse2;
        InverseMassA.Set(lane, a.InverseMass);
        InverseMassB.Set(lane, b.InverseMass);
        Lanes3.Lane(ref Friction, lane) = c.Friction;
        Lanes3.Lane(ref VelocityBias, lane) = c.VelocityBias;
        Lanes3.Lane(ref Depth, lane) = c.Depth;
    }

    /// <summary>The normal and two tangents of every lane and their fixed terms, for this step's body rotations.</summary>
    public void Prepare(SolverBody[] bodies)
    {
        var normal = Normal.Direction;
        var armA = Normal.AngularA;
        var armB = Normal.AngularB;
        var inertiaA = LanesMat3.InverseInertia(bodies, this, sideB: false);
        var inertiaB = LanesMat3.InverseInertia(bodies, this, sideB: true);
        var tangent1 = Lanes3.Perpendicular(normal);
        Normal.Prepare(normal, armA, armB, inertiaA, inertiaB, InverseMassA, InverseMassB);
        Tangent1.Prepare(tangent1, armA, armB, inertiaA, inertiaB, InverseMassA, InverseMassB);
        Tangent2.Prepare(Lanes3.Cross(normal, tangent1), armA, armB, inertiaA, inertiaB, InverseMassA, InverseMassB);
        PseudoImpulse = Vector256<float>.Zero;
    }

    public readonly void Impulses(int lane, out float normal, out float tangent1, out float tangent2)
    {
        normal = Lanes3.Lane(ref Unsafe.AsRef(in Normal.Impulse), lane);
        tangent1 = Lanes3.Lane(ref Unsafe.AsRef(in Tangent1.Impulse), lane);
        tangent2 = Lanes3.Lane(ref Unsafe.AsRef(in Tangent2.Impulse), lane);
    }
}
