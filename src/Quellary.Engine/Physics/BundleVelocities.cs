/*
 * Turns per-body velocities into per-component lanes, so that a bundle's contacts can be worked on
 * side by side, and turns them back. Gather reads both bodies of each lane into the four public
 * fields, and Scatter stores whatever those fields then hold. Both calls need the same bodies,
 * bundle and pseudo flag, or results land on the wrong body or velocity. The AVX path moves whole
 * rows of eight floats through Transpose, while the other path copies vector by vector.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quellary.Engine.Physics;

/// <summary>The velocities of a bundle's bodies, one lane per contact, gathered from the solver's bodies and written back after.</summary>
/// <remarks>
/// The lanes of one bundle touch different moving bodies, so writing them back loses no lane's change. With AVX each body's
/// six velocity floats and the two after them are read as one row of eight and the 8 × 8 block is transposed into lanes;
/// the two extra floats go back unchanged.
/// </remarks>
internal struct BundleVelocities
{
    public Lanes3 LinearA;
    public Lanes3 AngularA;
    public Lanes3 LinearB;
    public Lanes3 AngularB;
    /// <summary>
    /// The seventh and eighth float of each body's row, by lane, kept so that Scatter can store
    /// full rows. Only the AVX path sets and reads them. A change made to those floats in the
    /// bodies between Gather and Scatter is overwritten with the gathered value.
    /// </summary>
    private Vector256<float> _restA0;
    private Vector256<float> _restA1;
    private Vector256<float> _restB0;
    private Vector256<float> _restB1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BundleVelocities Gather(SolverBody[] bodies, in ContactBundle c, bool pseudo)
    {
        // Skips the zeroing, since both paths fill the velocity lanes. Without AVX the rest
        // vectors stay undefined, so nothing on that path may read them.
        Unsafe.SkipInit(out BundleVelocities v);
        if (Avx.IsSupported)
        {
            GatherRows(bodies, c, pseudo, sideB: false, out v.LinearA, out v.AngularA, out v._restA0, out v._restA1);
            GatherRows(bodies, c, pseudo, sideB: true, out v.LinearB, out v.AngularB, out v._restB0, out v._restB1);
            return v;
        }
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
        if (Avx.IsSupported)
        {
            ScatterRows(bodies, c, pseudo, sideB: false, LinearA, AngularA, _restA0, _restA1);
            ScatterRows(bodies, c, pseudo, sideB: true, LinearB, AngularB, _restB0, _restB1);
            return;
        }
        // Copies just the six velocity floats of each body, so the two floats after them need no
        // saving here.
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

    /// <summary>The first of a body's eight floats read as one row: its linear then angular velocity (or pseudo velocity) and two more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float Row(SolverBody[] bodies, int slot, bool pseudo)
    {
        ref var body = ref bodies[slot];
        // The eight-float loads and stores run on past this first vector, so SolverBody must lay
        // out Linear, Angular and two more floats back to back, and likewise for the pseudo pair.
        // Reordering those fields would mix up the lanes.
        return ref Unsafe.As<Vector3, float>(ref pseudo ? ref body.PseudoLinear : ref body.Linear);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void GatherRows(SolverBody[] bodies, in ContactBundle c, bool pseudo, bool sideB, out Lanes3 linear, out Lanes3 angular, out Vector256<float> rest0, out Vector256<float> rest1)
    {
        // One row per lane, with lanes 0 to 7 written out, so this path relies on a bundle being
        // eight wide.
        var r0 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(0, sideB), pseudo));
        var r1 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(1, sideB), pseudo));
        var r2 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(2, sideB), pseudo));
        var r3 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(3, sideB), pseudo));
        var r4 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(4, sideB), pseudo));
        var r5 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(5, sideB), pseudo));
        var r6 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(6, sideB), pseudo));
        var r7 = Vector256.LoadUnsafe(ref Row(bodies, c.Slot(7, sideB), pseudo));
        Transpose(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7);
        // After the transpose each register holds one component of all eight bodies: r0 has the
        // linear X values, r3 the angular X values, r6 and r7 the two extra floats.
        linear = new Lanes3 { X = r0, Y = r1, Z = r2 };
        angular = new Lanes3 { X = r3, Y = r4, Z = r5 };
        rest0 = r6;
        rest1 = r7;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ScatterRows(SolverBody[] bodies, in ContactBundle c, bool pseudo, bool sideB, in Lanes3 linear, in Lanes3 angular, Vector256<float> rest0, Vector256<float> rest1)
    {
        var r0 = linear.X;
        var r1 = linear.Y;
        var r2 = linear.Z;
        var r3 = angular.X;
        var r4 = angular.Y;
        var r5 = angular.Z;
        var r6 = rest0;
        var r7 = rest1;
        // Transposing twice gives the first block back, so the same routine turns lanes into body
        // rows: r2 now holds lane 2's linear X, Y, Z, angular X, Y, Z and its two rest floats.
        Transpose(ref r0, ref r1, ref r2, ref r3, ref r4, ref r5, ref r6, ref r7);
        Store(bodies, c.Slot(0, sideB), pseudo, r0);
        Store(bodies, c.Slot(1, sideB), pseudo, r1);
        Store(bodies, c.Slot(2, sideB), pseudo, r2);
        Store(bodies, c.Slot(3, sideB), pseudo, r3);
        Store(bodies, c.Slot(4, sideB), pseudo, r4);
        Store(bodies, c.Slot(5, sideB), pseudo, r5);
        Store(bodies, c.Slot(6, sideB), pseudo, r6);
        Store(bodies, c.Slot(7, sideB), pseudo, r7);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(SolverBody[] bodies, int slot, bool pseudo, Vector256<float> row)
    {
        // Several lanes may name slot 0; without this check the last of them would set the static
        // world's velocity.
        if (slot != 0)
        {
            row.StoreUnsafe(ref Row(bodies, slot, pseudo));
        }
    }

    /// <summary>Transposes the 8 × 8 block whose rows are r0 … r7, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(ref Vector256<float> r0, ref Vector256<float> r1, ref Vector256<float> r2, ref Vector256<float> r3,
        ref Vector256<float> r4, ref Vector256<float> r5, ref Vector256<float> r6, ref Vector256<float> r7)
    {
        // Call the rows a to h. Unpacking interleaves two rows within each 128-bit half: t0 is a0
        // b0 a1 b1 | a4 b4 a5 b5, and t1 holds columns 2, 3 | 6, 7 the same way.
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        var t4 = Avx.UnpackLow(r4, r5);
        var t5 = Avx.UnpackHigh(r4, r5);
        var t6 = Avx.UnpackLow(r6, r7);
        var t7 = Avx.UnpackHigh(r6, r7);
        // 0x44 takes the lower two floats of each input's halves and 0xEE the upper two, joining
        // four rows: s0 is a0 b0 c0 d0 | a4 b4 c4 d4, and s1 the same for columns 1 and 5.
        var s0 = Avx.Shuffle(t0, t2, 0x44);
        var s1 = Avx.Shuffle(t0, t2, 0xEE);
        var s2 = Avx.Shuffle(t1, t3, 0x44);
        var s3 = Avx.Shuffle(t1, t3, 0xEE);
        var s4 = Avx.Shuffle(t4, t6, 0x44);
        var s5 = Avx.Shuffle(t4, t6, 0xEE);
        var s6 = Avx.Shuffle(t5, t7, 0x44);
        var s7 = Avx.Shuffle(t5, t7, 0xEE);
        // The steps so far never cross the 128-bit middle, so this one joins halves: 0x20 the
        // lower ones, making r0 a0 … h0, and 0x31 the upper ones, making r4 a4 … h4. The s values
        // no longer depend on the rows, so overwriting them in place loses nothing.
        r0 = Avx.Permute2x128(s0, s4, 0x20);
        r1 = Avx.Permute2x128(s1, s5, 0x20);
        r2 = Avx.Permute2x128(s2, s6, 0x20);
        r3 = Avx.Permute2x128(s3, s7, 0x20);
        r4 = Avx.Permute2x128(s0, s4, 0x31);
        r5 = Avx.Permute2x128(s1, s5, 0x31);
        r6 = Avx.Permute2x128(s2, s6, 0x31);
        r7 = Avx.Permute2x128(s3, s7, 0x31);
    }
}
