using System.Numerics;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int JointPasses = 4;

    private float _inverseDt;

    private void Solve(float dt)
    {
        var inverseDt = 1f / dt;
        _inverseDt = inverseDt;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Touching && !pair.IsTrigger)
            {
                PrepareContacts(pair, inverseDt);
            }
        }
        foreach (var joint in _joints)
        {
            joint.PrepareSolve(dt);
        }
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            // Joints are few and stiff; a few passes each keep a towed chain converged without more contact passes.
            for (var pass = 0; pass < JointPasses; pass++)
            {
                foreach (var joint in _joints)
                {
                    joint.SolveVelocity();
                }
            }
            for (var i = 0; i < _pairList.Count; i++)
            {
                var pair = _pairList[i];
                if (pair.Touching && !pair.IsTrigger)
                {
                    SolveContacts(pair);
                }
            }
        }
        foreach (var joint in _joints)
        {
            joint.FinishSolve(dt);
        }
    }

    private void PrepareContacts(ContactPair pair, float inverseDt)
    {
        var a = pair.BodyA;
        var b = pair.BodyB;
        var manifold = pair.Manifold;
        for (var i = 0; i < manifold.Count; i++)
        {
            ref var p = ref manifold.Points[i];
            var n = p.Normal;
            p.ArmA = a is null ? Vector3.Zero : p.Position - a.CenterWorld;
            p.ArmB = b is null ? Vector3.Zero : p.Position - b.CenterWorld;
            p.Tangent1 = ShapeMath.Perpendicular(n);
            p.Tangent2 = Vector3.Cross(n, p.Tangent1);
            p.NormalMass = InverseEffectiveMass(a, b, p.ArmA, p.ArmB, n);
            p.TangentMass1 = InverseEffectiveMass(a, b, p.ArmA, p.ArmB, p.Tangent1);
            p.TangentMass2 = InverseEffectiveMass(a, b, p.ArmA, p.ArmB, p.Tangent2);
            var approach = Vector3.Dot(RelativeVelocity(a, b, p.ArmA, p.ArmB), n);
            if (i == 0)
            {
                pair.RelativeVelocity = RelativeVelocity(a, b, p.ArmA, p.ArmB);
            }
            if (approach < -BounceThreshold && manifold.Bounciness > 0f)
            {
                p.VelocityBias = -manifold.Bounciness * approach;
            }
            else if (p.Separation > 0f)
            {
                // Speculative: the bodies may close the remaining gap this step, no more.
                p.VelocityBias = -p.Separation * inverseDt;
            }
            else
            {
                p.VelocityBias = 0f;
            }
            p.PseudoImpulse = 0f;
            // Warm start with last step's impulses.
            var impulse = n * p.NormalImpulse + p.Tangent1 * p.TangentImpulse1 + p.Tangent2 * p.TangentImpulse2;
            Apply(a, b, p.ArmA, p.ArmB, impulse);
        }
    }

    private void SolveContacts(ContactPair pair)
    {
        var a = pair.BodyA;
        var b = pair.BodyB;
        var manifold = pair.Manifold;
        var friction = manifold.Friction;
        var inverseDt = _inverseDt;
        for (var i = 0; i < manifold.Count; i++)
        {
            ref var p = ref manifold.Points[i];
            var limit = friction * p.NormalImpulse;
            var relative = RelativeVelocity(a, b, p.ArmA, p.ArmB);
            var old = p.TangentImpulse1;
            p.TangentImpulse1 = Math.Clamp(old - Vector3.Dot(relative, p.Tangent1) * p.TangentMass1, -limit, limit);
            Apply(a, b, p.ArmA, p.ArmB, p.Tangent1 * (p.TangentImpulse1 - old));

            relative = RelativeVelocity(a, b, p.ArmA, p.ArmB);
            old = p.TangentImpulse2;
            p.TangentImpulse2 = Math.Clamp(old - Vector3.Dot(relative, p.Tangent2) * p.TangentMass2, -limit, limit);
            Apply(a, b, p.ArmA, p.ArmB, p.Tangent2 * (p.TangentImpulse2 - old));

            relative = RelativeVelocity(a, b, p.ArmA, p.ArmB);
            old = p.NormalImpulse;
            p.NormalImpulse = MathF.Max(0f, old + (p.VelocityBias - Vector3.Dot(relative, p.Normal)) * p.NormalMass);
            Apply(a, b, p.ArmA, p.ArmB, p.Normal * (p.NormalImpulse - old));

            // Split impulse: overlap is pushed out through pseudo velocities that move the pose but carry no momentum.
            var depth = -p.Separation - PenetrationSlop;
            if (depth > 0f)
            {
                var pseudoRelative = PseudoRelativeVelocity(a, b, p.ArmA, p.ArmB);
                var oldPseudo = p.PseudoImpulse;
                p.PseudoImpulse = MathF.Max(0f, oldPseudo + (PositionCorrection * depth * inverseDt - Vector3.Dot(pseudoRelative, p.Normal)) * p.NormalMass);
                ApplyPseudo(a, b, p.ArmA, p.ArmB, p.Normal * (p.PseudoImpulse - oldPseudo));
            }
        }
    }

    internal static Vector3 RelativeVelocity(RigidBody? a, RigidBody? b, Vector3 armA, Vector3 armB)
    {
        var va = a is null ? Vector3.Zero : a.LinearVelocity + Vector3.Cross(a.AngularVelocityWorld, armA);
        var vb = b is null ? Vector3.Zero : b.LinearVelocity + Vector3.Cross(b.AngularVelocityWorld, armB);
        return va - vb;
    }

    private static Vector3 PseudoRelativeVelocity(RigidBody? a, RigidBody? b, Vector3 armA, Vector3 armB)
    {
        var va = a is null ? Vector3.Zero : a.PseudoLinear + Vector3.Cross(a.PseudoAngular, armA);
        var vb = b is null ? Vector3.Zero : b.PseudoLinear + Vector3.Cross(b.PseudoAngular, armB);
        return va - vb;
    }

    /// <summary>Applies an impulse to A at its arm and the opposite to B.</summary>
    internal static void Apply(RigidBody? a, RigidBody? b, Vector3 armA, Vector3 armB, Vector3 impulse)
    {
        if (a is not null)
        {
            ImpulseMath.Apply(ref a.LinearVelocity, ref a.AngularVelocityWorld, a.InverseMassAxes, a.InverseInertiaWorld, armA, impulse);
        }
        if (b is not null)
        {
            ImpulseMath.Apply(ref b.LinearVelocity, ref b.AngularVelocityWorld, b.InverseMassAxes, b.InverseInertiaWorld, armB, -impulse);
        }
    }

    /// <summary>The same through the pseudo velocities, which move the pose but carry no momentum.</summary>
    private static void ApplyPseudo(RigidBody? a, RigidBody? b, Vector3 armA, Vector3 armB, Vector3 impulse)
    {
        if (a is not null)
        {
            ImpulseMath.Apply(ref a.PseudoLinear, ref a.PseudoAngular, a.InverseMassAxes, a.InverseInertiaWorld, armA, impulse);
        }
        if (b is not null)
        {
            ImpulseMath.Apply(ref b.PseudoLinear, ref b.PseudoAngular, b.InverseMassAxes, b.InverseInertiaWorld, armB, -impulse);
        }
    }

    /// <summary>1 / (effective mass along a direction), or 0 when neither side can move along it.</summary>
    internal static float InverseEffectiveMass(RigidBody? a, RigidBody? b, Vector3 armA, Vector3 armB, Vector3 direction)
    {
        var k = 0f;
        if (a is not null)
        {
            var ra = Vector3.Cross(armA, direction);
            k += Vector3.Dot(direction, a.InverseMassAxes * direction) + Vector3.Dot(ra, a.InverseInertiaWorld.Transform(ra));
        }
        if (b is not null)
        {
            var rb = Vector3.Cross(armB, direction);
            k += Vector3.Dot(direction, b.InverseMassAxes * direction) + Vector3.Dot(rb, b.InverseInertiaWorld.Transform(rb));
        }
        return k > 1e-12f ? 1f / k : 0f;
    }
}
