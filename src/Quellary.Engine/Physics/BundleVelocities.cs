using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>The velocities of a bundle's bodies, one lane per contact, gathered from the solver's bodies and written back after.</summary>
/// <remarks>The lanes of one bundle touch different moving bodies, so writing them back loses no lane's change.</remarks>
internal struct BundleVelocities
{
    public Lanes3 LinearA;
    public Lanes3 AngularA;
    public Lanes3 LinearB;
    public Lanes3 AngularB;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BundleVelocities Gather(SolverBody[] bodies, in ContactBundle c, bool pseudo)
    {
        Unsafe.SkipInit(out BundleVelocities v);
        for (var lane = 0; lane < ContactBundle.Width; lane++)
        {
            ref readonly var a = ref bodies[c.Slot(lane, sideB: false)];
            ref readonly var b = ref bodies[c.Slot(lane, sideB: true)];
            v.LinearA.Set(lane, pseudo ? a.PseudoLinear : a.Linear);
            v.AngularA.Set(lane, pseudo ? a.PseudoAngular : a.Angular);
            v.LinearB.Set(lane, pseudo ? b.PseudoLinear : b.Linear);
            v.AngularB.Set(lane, pseudo ? b.PseudoAngular : b.Angular);
        }
        return v;
    }

    /// <summary>Writes every lane back to its bodies, except to slot 0: the static world never moves, and writing it would chain every ground contact to the one before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Scatter(SolverBody[] bodies, in ContactBundle c, bool pseudo)
    {
        for (var lane = 0; lane < ContactBundle.Width; lane++)
        {
            Write(bodies, c.Slot(lane, sideB: false), pseudo, LinearA.Get(lane), AngularA.Get(lane));
            Write(bodies, c.Slot(lane, sideB: true), pseudo, LinearB.Get(lane), AngularB.Get(lane));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(SolverBody[] bodies, int slot, bool pseudo, Vector3 linear, Vector3 angular)
    {
        if (slot == 0)
        {
            return;
        }
        ref var body = ref bodies[slot];
        if (pseudo)
        {
            body.PseudoLinear = linear;
            body.PseudoAngular = angular;
        }
        else
        {
            body.Linear = linear;
            body.Angular = angular;
        }
    }
}
