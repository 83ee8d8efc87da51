using System.Runtime.CompilerServices;

namespace Quellary.Engine.Physics;

/// <summary>One 3×3 matrix per lane (an inverse inertia), stored by rows of <see cref="Lanes3"/>.</summary>
internal struct LanesMat3
{
    public Lanes3 Row0;
    public Lanes3 Row1;
    public Lanes3 Row2;

    /// <summary>The inverse inertia of each lane's body on one side of a bundle.</summary>
    public static LanesMat3 InverseInertia(SolverBody[] bodies, in ContactBundle c, bool sideB)
    {
        Unsafe.SkipInit(out LanesMat3 m);
        for (var lane = 0; lane < ContactBundle.Width; lane++)
        {
            ref readonly var inertia = ref bodies[c.Slot(lane, sideB)].InverseInertia;
            m.Row0.Set(lane, inertia.Row0);
            m.Row1.Set(lane, inertia.Row1);
            m.Row2.Set(lane, inertia.Row2);
        }
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Lanes3 Transform(in Lanes3 v) => new() { X = Lanes3.Dot(Row0, v), Y = Lanes3.Dot(Row1, v), Z = Lanes3.Dot(Row2, v) };
}
