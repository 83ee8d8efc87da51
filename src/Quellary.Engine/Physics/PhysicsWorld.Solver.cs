using System.Numerics;
using System.Runtime.CompilerServices;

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
        var pushOut = PositionCorrection * inverseDt;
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
                SolveContact(ref contacts[i], bodies, pushOut);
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

    private void EnsureSolverBodies(int count)
    {
        if (_solverBodies.Length < count)
        {
            Array.Resize(ref _solverBodies, Math.Max(count, _solverBodies.Length * 2));
        }
    }

    /// <summary>Copies every body's velocities and response into the solver's array once per step.</summary>
    private void GatherBodies()
    {
        EnsureSolverBodies(_bodies.Count + 1);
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
                var armA = a is null ? Vector3.Zero : p.Position - a.CenterWorld;
                var armB = b is null ? Vector3.Zero : p.Position - b.CenterWorld;
                var tangent1 = ShapeMath.Perpendicular(n);
                c.BodyA = slotA;
                c.BodyB = slotB;
                c.Normal.Prepare(n, armA, armB, bodyA, bodyB, p.NormalImpulse);
                c.Tangent1.Prepare(tangent1, armA, armB, bodyA, bodyB, p.TangentImpulse1);
                c.Tangent2.Prepare(Vector3.Cross(n, tangent1), armA, armB, bodyA, bodyB, p.TangentImpulse2);
                c.Friction = manifold.Friction;
                var relative = bodyA.PointVelocity(armA) - bodyB.PointVelocity(armB);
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
                c.PseudoImpulse = 0f;
                // Warm start with last step's impulses.
                c.Normal.Apply(ref bodyA, ref bodyB, c.Normal.Impulse);
                c.Tangent1.Apply(ref bodyA, ref bodyB, c.Tangent1.Impulse);
                c.Tangent2.Apply(ref bodyA, ref bodyB, c.Tangent2.Impulse);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveContact(ref ContactConstraint c, SolverBody[] bodies, float pushOut)
    {
        // The two bodies' velocities are read once and written once; in between they stay in registers.
        ref var a = ref bodies[c.BodyA];
        ref var b = ref bodies[c.BodyB];
        var linearA = a.Linear;
        var angularA = a.Angular;
        var linearB = b.Linear;
        var angularB = b.Angular;
        var inverseMassA = a.InverseMass;
        var inverseMassB = b.InverseMass;
        var limit = c.Friction * c.Normal.Impulse;
        SolveFriction(ref c.Tangent1, ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, limit);
        SolveFriction(ref c.Tangent2, ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, limit);

        ref var normal = ref c.Normal;
        var old = normal.Impulse;
        normal.Impulse = MathF.Max(0f, old + (c.VelocityBias - normal.RelativeSpeed(linearA, angularA, linearB, angularB)) * normal.Mass);
        normal.Apply(ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, normal.Impulse - old);
        a.Linear = linearA;
        a.Angular = angularA;
        b.Linear = linearB;
        b.Angular = angularB;

        // Split impulse: overlap is pushed out through pseudo velocities that move the pose but carry no momentum.
        if (c.Depth > 0f)
        {
            var oldPseudo = c.PseudoImpulse;
            var pseudoSpeed = normal.RelativeSpeed(a.PseudoLinear, a.PseudoAngular, b.PseudoLinear, b.PseudoAngular);
            c.PseudoImpulse = MathF.Max(0f, oldPseudo + (pushOut * c.Depth - pseudoSpeed) * normal.Mass);
            normal.Apply(ref a.PseudoLinear, ref a.PseudoAngular, inverseMassA, ref b.PseudoLinear, ref b.PseudoAngular, inverseMassB, c.PseudoImpulse - oldPseudo);
        }
    }

    /// <summary>Friction along one tangent, its total held within friction × the normal impulse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveFriction(ref ContactRow row, ref Vector3 linearA, ref Vector3 angularA, Vector3 inverseMassA,
        ref Vector3 linearB, ref Vector3 angularB, Vector3 inverseMassB, float limit)
    {
        var old = row.Impulse;
        row.Impulse = Math.Clamp(old - row.RelativeSpeed(linearA, angularA, linearB, angularB) * row.Mass, -limit, limit);
        row.Apply(ref linearA, ref angularA, inverseMassA, ref linearB, ref angularB, inverseMassB, row.Impulse - old);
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
                p.NormalImpulse = c.Normal.Impulse;
                p.TangentImpulse1 = c.Tangent1.Impulse;
                p.TangentImpulse2 = c.Tangent2.Impulse;
            }
        }
    }
}
