using System.Numerics;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int JointPasses = 4;

    // Slot 0 is the static world; body i is slot i + 1.
    private SolverBody[] _solverBodies = new SolverBody[1];
    private ContactConstraint[] _contacts = new ContactConstraint[256];
    private int _contactCount;

    private void Solve(float dt)
    {
        var inverseDt = 1f / dt;
        GatherBodies();
        PrepareContacts(inverseDt);
        var bodies = _solverBodies;
        foreach (var joint in _joints)
        {
            joint.PrepareSolve(dt, bodies);
        }
        var contacts = _contacts.AsSpan(0, _contactCount);
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            // Joints are few and stiff; a few passes each keep a towed chain converged without more contact passes.
            for (var pass = 0; pass < JointPasses; pass++)
            {
                foreach (var joint in _joints)
                {
                    joint.SolveVelocity(bodies);
                }
            }
            for (var i = 0; i < contacts.Length; i++)
            {
                SolveContact(ref contacts[i], bodies, PositionCorrection, inverseDt);
            }
        }
        foreach (var joint in _joints)
        {
            joint.FinishSolve(dt);
        }
        KeepImpulses();
        ScatterBodies();
    }

    private static int Slot(RigidBody? body) => body is null ? 0 : body.WorldIndex + 1;

    /// <summary>Copies every body's velocities and response into the solver's array once per step.</summary>
    private void GatherBodies()
    {
        if (_solverBodies.Length < _bodies.Count + 1)
        {
            Array.Resize(ref _solverBodies, Math.Max(_bodies.Count + 1, _solverBodies.Length * 2));
        }
        _solverBodies[0] = default;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            _solverBodies[i + 1] = new SolverBody
            {
                Linear = body.LinearVelocity,
                Angular = body.AngularVelocityWorld,
                InverseMass = body.InverseMassAxes,
                InverseInertia = body.InverseInertiaWorld,
            };
        }
    }

    private void ScatterBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            ref readonly var solved = ref _solverBodies[i + 1];
            body.LinearVelocity = solved.Linear;
            body.AngularVelocityWorld = solved.Angular;
            body.PseudoLinear = solved.PseudoLinear;
            body.PseudoAngular = solved.PseudoAngular;
        }
    }

    /// <summary>One constraint per touching point, in pair order, each warm-started with last step's impulses.</summary>
    private void PrepareContacts(float inverseDt)
    {
        _contactCount = 0;
        var bodies = _solverBodies;
        for (var pairIndex = 0; pairIndex < _pairList.Count; pairIndex++)
        {
            var pair = _pairList[pairIndex];
            if (!pair.Touching || pair.IsTrigger)
            {
                continue;
            }
            var a = pair.BodyA;
            var b = pair.BodyB;
            var slotA = Slot(a);
            var slotB = Slot(b);
            var manifold = pair.Manifold;
            if (_contactCount + manifold.Count > _contacts.Length)
            {
                Array.Resize(ref _contacts, _contacts.Length * 2);
            }
            for (var i = 0; i < manifold.Count; i++)
            {
                ref readonly var p = ref manifold.Points[i];
                ref var c = ref _contacts[_contactCount++];
                ref var bodyA = ref bodies[slotA];
                ref var bodyB = ref bodies[slotB];
                var n = p.Normal;
                c.BodyA = slotA;
                c.BodyB = slotB;
                c.ArmA = a is null ? Vector3.Zero : p.Position - a.CenterWorld;
                c.ArmB = b is null ? Vector3.Zero : p.Position - b.CenterWorld;
                c.Normal = n;
                c.Tangent1 = ShapeMath.Perpendicular(n);
                c.Tangent2 = Vector3.Cross(n, c.Tangent1);
                c.NormalMass = InverseEffectiveMass(bodyA, bodyB, c.ArmA, c.ArmB, n);
                c.TangentMass1 = InverseEffectiveMass(bodyA, bodyB, c.ArmA, c.ArmB, c.Tangent1);
                c.TangentMass2 = InverseEffectiveMass(bodyA, bodyB, c.ArmA, c.ArmB, c.Tangent2);
                c.Friction = manifold.Friction;
                var relative = bodyA.PointVelocity(c.ArmA) - bodyB.PointVelocity(c.ArmB);
                var approach = Vector3.Dot(relative, n);
                if (i == 0)
                {
                    pair.RelativeVelocity = relative;
                }
                if (approach < -BounceThreshold && manifold.Bounciness > 0f)
                {
                    c.VelocityBias = -manifold.Bounciness * approach;
                }
                else if (p.Separation > 0f)
                {
                    // Speculative: the bodies may close the remaining gap this step, no more.
                    c.VelocityBias = -p.Separation * inverseDt;
                }
                else
                {
                    c.VelocityBias = 0f;
                }
                c.Depth = -p.Separation - PenetrationSlop;
                c.NormalImpulse = p.NormalImpulse;
                c.TangentImpulse1 = p.TangentImpulse1;
                c.TangentImpulse2 = p.TangentImpulse2;
                c.PseudoImpulse = 0f;
                // Warm start with last step's impulses.
                Apply(ref bodyA, ref bodyB, c.ArmA, c.ArmB, n * c.NormalImpulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2);
            }
        }
    }

    private static void SolveContact(ref ContactConstraint c, SolverBody[] bodies, float positionCorrection, float inverseDt)
    {
        ref var a = ref bodies[c.BodyA];
        ref var b = ref bodies[c.BodyB];
        var limit = c.Friction * c.NormalImpulse;
        var relative = a.PointVelocity(c.ArmA) - b.PointVelocity(c.ArmB);
        var old = c.TangentImpulse1;
        c.TangentImpulse1 = Math.Clamp(old - Vector3.Dot(relative, c.Tangent1) * c.TangentMass1, -limit, limit);
        Apply(ref a, ref b, c.ArmA, c.ArmB, c.Tangent1 * (c.TangentImpulse1 - old));

        relative = a.PointVelocity(c.ArmA) - b.PointVelocity(c.ArmB);
        old = c.TangentImpulse2;
        c.TangentImpulse2 = Math.Clamp(old - Vector3.Dot(relative, c.Tangent2) * c.TangentMass2, -limit, limit);
        Apply(ref a, ref b, c.ArmA, c.ArmB, c.Tangent2 * (c.TangentImpulse2 - old));

        relative = a.PointVelocity(c.ArmA) - b.PointVelocity(c.ArmB);
        old = c.NormalImpulse;
        c.NormalImpulse = MathF.Max(0f, old + (c.VelocityBias - Vector3.Dot(relative, c.Normal)) * c.NormalMass);
        Apply(ref a, ref b, c.ArmA, c.ArmB, c.Normal * (c.NormalImpulse - old));

        // Split impulse: overlap is pushed out through pseudo velocities that move the pose but carry no momentum.
        if (c.Depth > 0f)
        {
            var pseudoRelative = a.PseudoPointVelocity(c.ArmA) - b.PseudoPointVelocity(c.ArmB);
            var oldPseudo = c.PseudoImpulse;
            c.PseudoImpulse = MathF.Max(0f, oldPseudo + (positionCorrection * c.Depth * inverseDt - Vector3.Dot(pseudoRelative, c.Normal)) * c.NormalMass);
            var impulse = c.Normal * (c.PseudoImpulse - oldPseudo);
            ImpulseMath.Apply(ref a.PseudoLinear, ref a.PseudoAngular, a.InverseMass, a.InverseInertia, c.ArmA, impulse);
            ImpulseMath.Apply(ref b.PseudoLinear, ref b.PseudoAngular, b.InverseMass, b.InverseInertia, c.ArmB, -impulse);
        }
    }

    /// <summary>The solved impulses go back to the manifolds, to warm-start the next step and to be reported.</summary>
    private void KeepImpulses()
    {
        var next = 0;
        for (var pairIndex = 0; pairIndex < _pairList.Count; pairIndex++)
        {
            var pair = _pairList[pairIndex];
            if (!pair.Touching || pair.IsTrigger)
            {
                continue;
            }
            var manifold = pair.Manifold;
            for (var i = 0; i < manifold.Count; i++)
            {
                ref readonly var c = ref _contacts[next++];
                ref var p = ref manifold.Points[i];
                p.NormalImpulse = c.NormalImpulse;
                p.TangentImpulse1 = c.TangentImpulse1;
                p.TangentImpulse2 = c.TangentImpulse2;
            }
        }
    }

    /// <summary>Applies an impulse to A at its arm and the opposite to B.</summary>
    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 armA, Vector3 armB, Vector3 impulse)
    {
        ImpulseMath.Apply(ref a.Linear, ref a.Angular, a.InverseMass, a.InverseInertia, armA, impulse);
        ImpulseMath.Apply(ref b.Linear, ref b.Angular, b.InverseMass, b.InverseInertia, armB, -impulse);
    }

    /// <summary>1 / (effective mass along a direction), or 0 when neither side can move along it.</summary>
    private static float InverseEffectiveMass(in SolverBody a, in SolverBody b, Vector3 armA, Vector3 armB, Vector3 direction)
    {
        var ra = Vector3.Cross(armA, direction);
        var rb = Vector3.Cross(armB, direction);
        var k = (Vector3.Dot(direction, a.InverseMass * direction) + Vector3.Dot(ra, a.InverseInertia.Transform(ra)))
            + (Vector3.Dot(direction, b.InverseMass * direction) + Vector3.Dot(rb, b.InverseInertia.Transform(rb)));
        return k > 1e-12f ? 1f / k : 0f;
    }
}
