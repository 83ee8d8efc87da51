/*
 * Does 3-vector arithmetic on eight vectors at once: lane i of X, Y and Z together holds vector i.
 * Set and Get move single vectors in and out through Lane, while the other methods work on whole
 * registers and never mix lanes. LanesMat3 fills its rows with Set and multiplies by taking Dot
 * per row.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

/// <summary>One 3-vector per lane, stored by component, so that a bundle's lanes are worked on with one instruction each.</summary>
internal struct Lanes3
{
    public Vector256<float> X;
    public Vector256<float> Y;
    public Vector256<float> Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Dot(in Lanes3 a, in Lanes3 b) =>
        Vector256.FusedMultiplyAdd(a.Z, b.Z, Vector256.FusedMultiplyAdd(a.Y, b.Y, a.X * b.X));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Lanes3 Cross(in Lanes3 a, in Lanes3 b) => new()
    {
        X = Vector256.FusedMultiplyAdd(a.Y, b.Z, -(a.Z * b.Y)),
        Y = Vector256.FusedMultiplyAdd(a.Z, b.X, -(a.X * b.Z)),
        Z = Vector256.FusedMultiplyAdd(a.X, b.Y, -(a.Y * b.X)),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Lanes3 Scale(in Lanes3 a, in Lanes3 b) => new() { X = a.X * b.X, Y = a.Y * b.Y, Z = a.Z * b.Z };

    /// <summary>A unit vector at right angles to each lane's unit normal, the same one <see cref="ShapeMath.Perpendicular"/> picks; zero for a zero lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Lanes3 Perpendicular(in Lanes3 n)
    {
        // For a unit normal, |X| above 0.57735 picks (Y, -X, 0), otherwise (0, Z, -Y); either
        // keeps a squared length of at least about 1/3. So (0, 0, 1) gives (0, 1, 0).
        var fromX = Vector256.GreaterThan(Vector256.Abs(n.X), Vector256.Create(0.57735f));
        var x = Vector256.ConditionalSelect(fromX, n.Y, Vector256<float>.Zero);
        var y = Vector256.ConditionalSelect(fromX, -n.X, n.Z);
        var z = Vector256.ConditionalSelect(fromX, Vector256<float>.Zero, -n.Y);
        // The floor keeps a zero lane at 0 × 1e15 = 0; without it, 0 × infinity would give NaN.
        var inverseLength = Vector256<float>.One / Vector256.Sqrt(Vector256.Max(x * x + y * y + z * z, Vector256.Create(1e-30f)));
        return new Lanes3 { X = x * inverseLength, Y = y * inverseLength, Z = z * inverseLength };
    }

    /// <summary>this += v × s, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in Lanes3 v, Vector256<float> s)
    {
        X = Vector256.FusedMultiplyAdd(v.X, s, X);
        Y = Vector256.FusedMultiplyAdd(v.Y, s, Y);
        Z = Vector256.FusedMultiplyAdd(v.Z, s, Z);
    }

    /// <summary>
    /// Leaves the other seven lanes untouched, so a value begun with SkipInit needs each lane set
    /// before whole-register use.
    /// </summary>
    public void Set(int lane, Vector3 value)
    {
        Lane(ref X, lane) = value.X;
        Lane(ref Y, lane) = value.Y;
        Lane(ref Z, lane) = value.Z;
    }

    public readonly Vector3 Get(int lane) =>
        new(Lane(ref Unsafe.AsRef(in X), lane), Lane(ref Unsafe.AsRef(in Y), lane), Lane(ref Unsafe.AsRef(in Z), lane));

    /// <summary>
    /// Views the register as eight consecutive floats without a bounds check, so lane must be 0 to
    /// 7.
    /// </summary>
    public static ref float Lane(ref Vector256<float> lanes, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref lanes), lane);
}
