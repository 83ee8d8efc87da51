using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int JointPasses = 4;

    // Slot 0 is the static world; body i is slot i + 1.
    private SolverBody[] _solverBodies = new SolverBody[1];
    private readonly SolverBatches _batches = new();
    private ContactBundle[] _bundles = new ContactBundle[32];
    // Whether a point took each lane this step; the others are cleared so that they push nothing.
    private bool[] _laneUsed = new bool[256];
    private int _laneCount;
    private SingleContact[] _singles = new SingleContact[64];
    // The singles' points as taken, prepared once every point is in so that each approach speed is measured before any impulse.
    private ContactConstraint[] _singlePoints = new ContactConstraint[64];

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
        var bundles = _bundles.AsSpan(0, _laneCount / ContactBundle.Width);
        var singles = _singles.AsSpan(0, _batches.SingleCount);
        var pushOut = PositionCorrection * inverseDt;
        var pushOutLanes = Vector256.Create(pushOut);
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
            for (var i = 0; i < bundles.Length; i++)
            {
                SolveBundle(ref bundles[i], bodies, pushOutLanes);
            }
            for (var i = 0; i < singles.Length; i++)
            {
                singles[i].Solve(bodies, pushOut);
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

    /// <summary>Lanes that no point took push nothing.</summary>
    private void ClearUnusedLanes()
    {
        var bundles = _bundles.AsSpan(0, _laneCount / ContactBundle.Width);
        for (var lane = 0; lane < _laneCount; lane++)
        {
            if (!_laneUsed[lane])
            {
                bundles[lane / ContactBundle.Width].Set(lane % ContactBundle.Width, default, default, default);
            }
        }
    }

    private void EnsureContactLanes(int lanes)
    {
        if (_laneUsed.Length < lanes)
        {
            var size = Math.Max(lanes, _laneUsed.Length * 2);
            Array.Resize(ref _laneUsed, size);
            Array.Resize(ref _bundles, size / ContactBundle.Width);
        }
    }

    private void EnsureSingles(int count)
    {
        if (_singles.Length < count)
        {
            Array.Resize(ref _singles, Math.Max(count, _singles.Length * 2));
            Array.Resize(ref _singlePoints, _singles.Length);
        }
    }

    private void EnsureSolverBodies(int count)
    {
        if (_solverBodies.Length < count)
        {
            Array.Resize(ref _solverBodies, Math.Max(count, _solverBodies.Length * 2));
        }
        _batches.Reserve(_solverBodies.Length);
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

    /// <summary>
    /// One lane per touching point, laid out by <see cref="SolverBatches"/>; then each bundle works out its rows and is
    /// warm-started with last step's impulses.
    /// </summary>
    private void PrepareContacts(float inverseDt)
    {
        _batches.Reset(_bodies.Count + 1);
        for (var pairIndex = 0; pairIndex < _pairList.Count; pairIndex++)
        {
            var pair = _pairList[pairIndex];
            if (pair.Touching && !pair.IsTrigger)
            {
                pair.SolverBatch = _batches.Assign(Slot(pair.BodyA), Slot(pair.BodyB), pair.Manifold.Count);
            }
        }
        _laneCount = _batches.Layout();
        EnsureContactLanes(_laneCount);
        EnsureSingles(_batches.SingleCount);
        Array.Clear(_laneUsed, 0, _laneCount);
        for (var pairIndex = 0; pairIndex < _pairList.Count; pairIndex++)
        {
            var pair = _pairList[pairIndex];
            if (pair.Touching && !pair.IsTrigger)
            {
                TakeLanes(pair, inverseDt);
            }
        }
        ClearUnusedLanes();
        var bodies = _solverBodies;
        var bundles = _bundles.AsSpan(0, _laneCount / ContactBundle.Width);
        for (var i = 0; i < bundles.Length; i++)
        {
            ref var bundle = ref bundles[i];
            bundle.Prepare(bodies);
            WarmStart(ref bundle, bodies);
        }
        for (var i = 0; i < _batches.SingleCount; i++)
        {
            _singles[i].Prepare(_singlePoints[i], bodies);
        }
    }

    /// <summary>Puts a pair's points into their places, with the approach speed each aims for, measured before any impulse of this step.</summary>
    private void TakeLanes(ContactPair pair, float inverseDt)
    {
        var a = pair.BodyA;
        var b = pair.BodyB;
        var slotA = Slot(a);
        var slotB = Slot(b);
        ref readonly var bodyA = ref _solverBodies[slotA];
        ref readonly var bodyB = ref _solverBodies[slotB];
        ref var manifold = ref pair.Manifold;
        for (var i = 0; i < manifold.Count; i++)
        {
            ref var p = ref manifold.Points[i];
            var n = p.Normal;
            var armA = a is null ? Vector3.Zero : p.Position - a.CenterWorld;
            var armB = b is null ? Vector3.Zero : p.Position - b.CenterWorld;
            var relative = bodyA.PointVelocity(armA) - bodyB.PointVelocity(armB);
            var approach = Vector3.Dot(relative, n);
            if (i == 0)
            {
                pair.RelativeVelocity = relative;
            }
            float bias;
            if (approach < -BounceThreshold && manifold.Bounciness > 0f)
            {
                bias = -manifold.Bounciness * approach;
            }
            else if (p.Separation > 0f)
            {
                // Speculative: the bodies may close the remaining gap this step, no more.
                bias = -p.Separation * inverseDt;
            }
            else
            {
                bias = 0f;
            }
            var slot = _batches.Take(pair.SolverBatch, i);
            p.Slot = slot;
            var point = new ContactConstraint
            {
                BodyA = slotA,
                BodyB = slotB,
                Normal = n,
                ArmA = armA,
                ArmB = armB,
                NormalImpulse = p.NormalImpulse,
                TangentImpulse1 = p.TangentImpulse1,
                TangentImpulse2 = p.TangentImpulse2,
                Friction = manifold.Friction,
                VelocityBias = bias,
                Depth = -p.Separation - PenetrationSlop,
            };
            if (slot.Single)
            {
                _singlePoints[slot.Index] = point;
                continue;
            }
            _bundles[slot.Index / ContactBundle.Width].Set(slot.Index % ContactBundle.Width, point, bodyA, bodyB);
            _laneUsed[slot.Index] = true;
        }
    }

    /// <summary>The solved impulses go back to the manifolds, to warm-start the next step and to be reported.</summary>
    /// <remarks>Walked in pair order, as the lanes were filled: the pairs' points lie in memory in that order.</remarks>
    private void KeepImpulses()
    {
        for (var pairIndex = 0; pairIndex < _pairList.Count; pairIndex++)
        {
            var pair = _pairList[pairIndex];
            if (!pair.Touching || pair.IsTrigger)
            {
                continue;
            }
            ref var manifold = ref pair.Manifold;
            for (var i = 0; i < manifold.Count; i++)
            {
                ref var p = ref manifold.Points[i];
                var slot = p.Slot;
                if (slot.Single)
                {
                    ref readonly var single = ref _singles[slot.Index];
                    p.NormalImpulse = single.Normal.Impulse;
                    p.TangentImpulse1 = single.Tangent1.Impulse;
                    p.TangentImpulse2 = single.Tangent2.Impulse;
                }
                else
                {
                    _bundles[slot.Index / ContactBundle.Width].Impulses(slot.Index % ContactBundle.Width, out p.NormalImpulse, out p.TangentImpulse1, out p.TangentImpulse2);
                }
            }
        }
    }
}
