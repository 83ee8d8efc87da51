/*
 * Turns the outcome of a physics step into listener calls, in two routes. SendReports compares
 * each pair's Touching and WasTouching flags, queues the differences in _reports, and only then
 * calls out; it ends by draining the joints that ReportJointBreak queued. SendContactBegins
 * handles the pairs in _beginning separately, because its listeners may still alter the bodies or
 * release the pair. Both routes end in NotifyOn, which finds listeners by interface among a scene
 * object's components and contains their exceptions.
 */
namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reused from step to step; emptied at the start of SendReports, not at its end.
    /// </summary>
    private readonly List<PendingReport> _reports = new(64);
    private readonly List<HitchJoint> _brokenJoints = new(4);
    private readonly List<ContactPair> _beginning = new(16);

    /// <summary>Collects enter, stay and exit reports, retires pairs whose bounds parted, then calls the listeners.</summary>
    private void SendReports()
    {
        _reports.Clear();
        // From the end, so that retiring pair i leaves the indices still to visit alone. The
        // second loop also runs backwards, which restores list order.
        for (var i = _pairList.Count - 1; i >= 0; i--)
        {
            var pair = _pairList[i];
            if (pair.IsTrigger)
            {
                // Triggers report changes only: a pair that goes on touching sends nothing.
                if (pair.Touching != pair.WasTouching)
                {
                    _reports.Add(new PendingReport(pair.Touching ? ReportKind.TriggerEnter : ReportKind.TriggerExit, pair.A, pair.B, pair.CollisionA, pair.CollisionB));
                }
            }
            else if (pair.Touching || pair.WasTouching)
            {
                if (!pair.Touching)
                {
                    // Must come before Fill, so that an exit does not carry the points of an
                    // earlier contact.
                    pair.Manifold.Clear();
                }
                // Nobody to tell: the reports are not even filled.
                if (pair.A.HasCollisionListener() || pair.B.HasCollisionListener())
                {
                    // Touching now but not before is an enter, both is a stay, before but not now
                    // is an exit; neither never gets this far.
                    var kind = pair.Touching ? (pair.WasTouching ? ReportKind.CollisionStay : ReportKind.CollisionEnter) : ReportKind.CollisionExit;
                    // RelativeVelocity is A's velocity minus B's, so each side receives the
                    // other's motion as seen from itself: with A moving at 3 towards a resting B,
                    // A is given -3 and B is given 3.
                    pair.CollisionA.Fill(pair.A, pair.B, pair.Manifold, flip: false, -pair.RelativeVelocity);
                    pair.CollisionB.Fill(pair.B, pair.A, pair.Manifold, flip: true, pair.RelativeVelocity);
                    _reports.Add(new PendingReport(kind, pair.A, pair.B, pair.CollisionA, pair.CollisionB));
                }
            }
            // Not seen in this step. Released only after its report is queued, as the report holds
            // its own references to the colliders.
            if (pair.SeenStep != StepCount)
            {
                ReleasePair(pair);
            }
        }
        // Oldest pairs first, so listeners hear in a steady order.
        for (var i = _reports.Count - 1; i >= 0; i--)
        {
            // Listeners run only now, with the walk over the pairs finished, so one that switches
            // a collider off cannot upset it.
            var report = _reports[i];
            switch (report.Kind)
            {
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerExit:
                    var enter = report.Kind == ReportKind.TriggerEnter;
                    NotifyTrigger(report.A, report.B, enter);
                    NotifyTrigger(report.B, report.A, enter);
                    break;
                default:
                    NotifyCollision(report.A, report.ForA, report.Kind);
                    NotifyCollision(report.B, report.ForB, report.Kind);
                    break;
            }
        }
        SendJointBreaks();
    }

    /// <summary>Tells both sides of each pair that started touching this step, then takes up any change to their bodies.</summary>
    private void SendContactBegins()
    {
        for (var i = 0; i < _beginning.Count; i++)
        {
            var pair = _beginning[i];
            var (a, b) = (pair.A, pair.B);
            // A listener that switched its collider off released the pair: nothing is left to touch or to solve.
            if (a is null)
            {
                continue;
            }
            Notify<IContactBeginListener, (Collider, Collider)>(a, (a, b), static (l, c) => l.OnContactBegin(c.Item1, c.Item2));
            // A's listeners may have released the pair, or it may already serve other colliders;
            // comparing with the collider noted before the call catches both.
            if (!ReferenceEquals(pair.A, a))
            {
                continue;
            }
            Notify<IContactBeginListener, (Collider, Collider)>(b, (b, a), static (l, c) => l.OnContactBegin(c.Item1, c.Item2));
            pair.BodyA?.RefreshSolverMass();
            pair.BodyB?.RefreshSolverMass();
        }
        _beginning.Clear();
    }

    internal void ReportJointBreak(HitchJoint joint) => _brokenJoints.Add(joint);

    private void SendJointBreaks()
    {
        // By index with a live count, so a joint that breaks while a listener runs is still
        // handled in this walk.
        for (var i = 0; i < _brokenJoints.Count; i++)
        {
            var joint = _brokenJoints[i];
            // Only the joint's own object hears of it, not a body elsewhere.
            NotifyOn<IJointBreakListener, float>(joint.SceneObject, joint.BrokenByForce, static (listener, force) => listener.OnJointBreak(force));
            // A listener may have destroyed the joint already.
            if (joint.Stage != Scene.LifeStage.Destroyed)
            {
                _scene.Destroy(joint);
            }
        }
        _brokenJoints.Clear();
    }

    private void NotifyTrigger(Collider self, Collider other, bool enter) =>
        Notify<ITriggerListener, (Collider Other, bool Enter)>(self, (other, enter), static (listener, report) =>
        {
            if (report.Enter)
            {
                listener.OnTriggerEnter(report.Other);
            }
            else
            {
                listener.OnTriggerExit(report.Other);
            }
        });

    private void NotifyCollision(Collider self, Collision collision, ReportKind kind) =>
        Notify<ICollisionListener, (Collision Collision, ReportKind Kind)>(self, (collision, kind), static (listener, report) =>
        {
            switch (report.Kind)
            {
                case ReportKind.CollisionEnter:
                    listener.OnCollisionEnter(report.Collision);
                    break;
                case ReportKind.CollisionStay:
                    listener.OnCollisionStay(report.Collision);
                    break;
                // Only exits arrive here: SendReports sends trigger kinds to NotifyTrigger.
                default:
                    listener.OnCollisionExit(report.Collision);
                    break;
            }
        });

    /// <summary>Calls every enabled listener on the collider's object and, when it differs, on the object of its body.</summary>
    /// <remarks>The call is a static lambda and its state a value tuple, so a report allocates nothing.</remarks>
    private void Notify<TListener, TState>(Collider self, TState state, Action<TListener, TState> call)
    {
        NotifyOn(self.SceneObject, state, call);
        // Without the comparison, a collider on the same object as its body would have its
        // listeners called twice.
        if (self.AttachedRigidBody is { } body && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            NotifyOn(body.SceneObject, state, call);
        }
    }

    private void NotifyOn<TListener, TState>(Scene.SceneObject sceneObject, TState state, Action<TListener, TState> call)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Tested right before each call, so a component that an earlier listener disabled is
            // passed over.
            if (component is TListener listener && component.IsActiveAndEnabled)
            {
                // Caught per listener, so one that throws does not keep the others, or the reports
                // still queued, from being delivered.
                try
                {
                    call(listener, state);
                }
                catch (Exception ex)
                {
                    LogListenerFault(component, ex);
                }
            }
        }
    }

    private void LogListenerFault(Scene.Component component, Exception ex) =>
        _scene.Context.Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}': {ex}");
}
