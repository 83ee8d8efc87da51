using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quellary.Engine.Physics;

/// <summary>
/// A contact point solved on its own. Points whose body crowds every bundle go here: a trailer bed under a dozen crates
/// would otherwise fill a dozen bundles one lane of eight each.
/// </summary>
internal struct SingleContact
{
    public int BodyA;
    public int BodyB;
    public ContactRow Normal;
    public ContactRow Tangent1;
    public ContactRow Tangent2;
    public float Friction;
    public float VelocityBias;
    public float Depth;
    public float PseudoImpulse;

    /// <summary>Works out the point's rows for this step's body rotations and applies last step's impulses.</summary>
    public void Prepare(in ContactConstraint c, SolverBody[] bodies)
    {
        ref var a = ref bodies[c.BodyA];
        ref var b = ref bodies[c.BodyB];
        var tangent1 = ShapeMath.Perpendicular(c.Normal);
        BodyA = c.BodyA;
        BodyB = c.BodyB;
        Normal.Prepare(c.Normal, c.ArmA, c.ArmB, a, b, c.NormalImpulse);
        Tangent1.Prepare(tangent1, c.ArmA, c.ArmB, a, b, c.TangentImpulse1);
        Tangent2.Prepare(Vector3.Cross(c.Normal, tangent1), c.ArmA, c.ArmB, a, b, c.TangentImpulse2);
        Friction = c.Friction;
        VelocityBias = c.VelocityBias;
        Depth = c.Depth;
        PseudoImpulse = 0f;
        Normal.Apply(ref a, ref b, Normal.Impulse);
        Tangent1.Apply(ref a, ref b, Tangent1.Impulse);
        Tangent2.Apply(ref a, ref b, Tangent2.Impulse);
    }

    /// <summary>One pass, the same as a bundle lane's: friction within its limit, the normal impulse, then the push out of overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Solve(SolverBody[] bodies, float pushOut)
    {
        ref var a = ref bodies[BodyA];
        ref var b = ref bodies[BodyB];
        var linearA = a.Linear;
        var angularA = a.Angular;
        var linearB = b.Linear;
        var angularB = b.Angular;
        var inverseMassA = a.InverseMass;
        var inverseMassB = b.InverseMass;
        var limit = Friction * Normal.Impulse;
        SolveFriction(ref Tangent1, ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, limit);
        SolveFriction(ref Tangent2, ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, limit);

        var old = Normal.Impulse;
        Normal.Impulse = MathF.Max(0f, old + (VelocityBias - Normal.RelativeSpeed(linearA, angularA, linearB, angularB)) * Normal.Mass);
        Normal.Apply(ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, Normal.Impulse - old);
        // The static world (slot 0) never moves; writing it back would make every ground contact wait for the one before.
        if (BodyA != 0)
        {
            a.Linear = linearA;
            a.Angular = angularA;
        }
        if (BodyB != 0)
        {
            b.Linear = linearB;
            b.Angular = angularB;
        }

        if (Depth > 0f)
        {
            var oldPseudo = PseudoImpulse;
            var pseudoSpeed = Normal.RelativeSpeed(a.PseudoLinear, a.PseudoAngular, b.PseudoLinear, b.PseudoAngular);
            PseudoImpulse = MathF.Max(0f, oldPseudo + (pushOut * Depth - pseudoSpeed) * Normal.Mass);
            Normal.Apply(ref a.PseudoLinear, ref a.PseudoAngular, inverseMassA, ref b.PseudoLinear, ref b.PseudoAngular, inverseMassB, PseudoImpulse - oldPseudo);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveFriction(ref ContactRow row, ref Vector3 linearA, ref Vector3 angularA, Vector3 inverseMassA,
        ref Vector3 linearB, ref Vector3 angularB, Vector3 inverseMassB, float limit)
    {
        var old = row.Impulse;
        row.Impulse = MathF.Min(MathF.Max(old - row.RelativeSpeed(linearA, angularA, linearB, angularB) * row.Mass, -limit), limit);
        row.Apply(ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, row.Impulse - old);
    }
}
