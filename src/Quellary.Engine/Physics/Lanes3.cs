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

    /// <summary>this += v × s, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in Lanes3 v, Vector256<float> s)
    {
        X = Vector256.FusedMultiplyAdd(v.X, s, X);
        Y = Vector256.FusedMultiplyAdd(v.Y, s, Y);
        Z = Vector256.FusedMultiplyAdd(v.Z, s, Z);
    }

    public void Set(int lane, Vector3 value)
    {
        Lane(ref X, lane) = value.X;
        Lane(ref Y, lane) = value.Y;
        Lane(ref Z, lane) = value.Z;
    }

    public readonly Vector3 Get(int lane) =>
        new(Lane(ref Unsafe.AsRef(in X), lane), Lane(ref Unsafe.AsRef(in Y), lane), Lane(ref Unsafe.AsRef(in Z), lane));

    public static ref float Lane(ref Vector256<float> lanes, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref lanes), lane);
}
