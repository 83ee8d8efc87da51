using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Applies last step's impulses before the first pass, so a resting contact starts from where it ended.</summary>
    private static void WarmStart(ref ContactBundle c, SolverBody[] bodies)
    {
        var v = BundleVelocities.Gather(bodies, c, pseudo: false);
        c.Normal.Apply(ref v, c.InverseMassA, c.InverseMassB, c.Normal.Impulse);
        c.Tangent1.Apply(ref v, c.InverseMassA, c.InverseMassB, c.Tangent1.Impulse);
        c.Tangent2.Apply(ref v, c.InverseMassA, c.InverseMassB, c.Tangent2.Impulse);
        v.Scatter(bodies, c, pseudo: false);
    }

    /// <summary>One pass over a bundle's points: friction within its limit, the normal impulse, then the push out of overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveBundle(ref ContactBundle c, SolverBody[] bodies, Vector256<float> pushOut)
    {
        var v = BundleVelocities.Gather(bodies, c, pseudo: false);
        var limit = c.Friction * c.Normal.Impulse;
        SolveFriction(ref c.Tangent1, ref v, c.InverseMassA, c.InverseMassB, limit);
        SolveFriction(ref c.Tangent2, ref v, c.InverseMassA, c.InverseMassB, limit);

        ref var normal = ref c.Normal;
        var old = normal.Impulse;
        var impulse = Vector256.Max(Vector256<float>.Zero, old + (c.VelocityBias - normal.RelativeSpeed(v)) * normal.Mass);
        normal.Impulse = impulse;
        normal.Apply(ref v, c.InverseMassA, c.InverseMassB, impulse - old);
        v.Scatter(bodies, c, pseudo: false);

        // Split impulse: overlap is pushed out through pseudo velocities that move the pose but carry no momentum.
        if (Vector256.GreaterThanAny(c.Depth, Vector256<float>.Zero))
        {
            var overlapping = Vector256.GreaterThan(c.Depth, Vector256<float>.Zero);
            var pseudo = BundleVelocities.Gather(bodies, c, pseudo: true);
            var oldPseudo = c.PseudoImpulse;
            var target = Vector256.Max(Vector256<float>.Zero, oldPseudo + (pushOut * c.Depth - normal.RelativeSpeed(pseudo)) * normal.Mass);
            var pseudoImpulse = Vector256.ConditionalSelect(overlapping, target, oldPseudo);
            c.PseudoImpulse = pseudoImpulse;
            normal.Apply(ref pseudo, c.InverseMassA, c.InverseMassB, pseudoImpulse - oldPseudo);
            pseudo.Scatter(bodies, c, pseudo: true);
        }
    }

    /// <summary>Friction along one tangent, each lane's total held within friction × its normal impulse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveFriction(ref ContactBundleRow row, ref BundleVelocities v, in Lanes3 inverseMassA, in Lanes3 inverseMassB, Vector256<float> limit)
    {
        var old = row.Impulse;
        var impulse = Vector256.Min(Vector256.Max(old - row.RelativeSpeed(v) * row.Mass, -limit), limit);
        row.Impulse = impulse;
        row.Apply(ref v, inverseMassA, inverseMassB, impulse - old);
    }
}
