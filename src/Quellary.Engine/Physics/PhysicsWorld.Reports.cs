namespace Quellary.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PendingReport> _reports = new(64);
    private readonly List<HitchJoint> _brokenJoints = new(4);

    /// <summary>Collects enter, stay and exit reports, retires pairs whose bounds parted, then calls the listeners.</summary>
    private void SendReports()
    {
        _reports.Clear();
        for (var i = _pairList.Count - 1; i >= 0; i--)
        {
            var pair = _pairList[i];
            if (pair.IsTrigger)
            {
                if (pair.Touching != pair.WasTouching)
                {
                    _reports.Add(new PendingReport(pair.Touching ? ReportKind.TriggerEnter : ReportKind.TriggerExit, pair.A, pair.B, pair.CollisionA, pair.CollisionB));
                }
            }
            else if (pair.Touching || pair.WasTouching)
            {
                if (!pair.Touching)
                {
                    pair.Manifold.Clear();
                }
                // Nobody to tell: the reports are not even filled.
                if (pair.A.HasCollisionListener() || pair.B.HasCollisionListener())
                {
                    var kind = pair.Touching ? (pair.WasTouching ? ReportKind.CollisionStay : ReportKind.CollisionEnter) : ReportKind.CollisionExit;
                    pair.CollisionA.Fill(pair.A, pair.B, pair.Manifold, flip: false, -pair.RelativeVelocity);
                    pair.CollisionB.Fill(pair.B, pair.A, pair.Manifold, flip: true, pair.RelativeVelocity);
                    _reports.Add(new PendingReport(kind, pair.A, pair.B, pair.CollisionA, pair.CollisionB));
                }
            }
            if (pair.SeenStep != StepCount)
            {
                ReleasePair(pair);
            }
        }
        // Oldest pairs first, so listeners hear in a steady order.
        for (var i = _reports.Count - 1; i >= 0; i--)
        {
            var report = _reports[i];
            switch (report.Kind)
            {
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerExit:
                    var enter = report.Kind == ReportKind.TriggerEnter;
                    Notify(report.A, (Other: report.B, Enter: enter), CallTrigger);
                    Notify(report.B, (Other: report.A, Enter: enter), CallTrigger);
                    break;
                default:
                    Notify(report.A, (Collision: report.ForA, report.Kind), CallCollision);
                    Notify(report.B, (Collision: report.ForB, report.Kind), CallCollision);
                    break;
            }
        }
        SendJointBreaks();
    }

    internal void ReportJointBreak(HitchJoint joint) => _brokenJoints.Add(joint);

    private void SendJointBreaks()
    {
        for (var i = 0; i < _brokenJoints.Count; i++)
        {
            var joint = _brokenJoints[i];
            NotifyOn(joint.SceneObject, joint.BrokenByForce, static (IJointBreakListener listener, float force) => listener.OnJointBreak(force));
            if (joint.Stage != Scene.LifeStage.Destroyed)
            {
                _scene.Destroy(joint);
            }
        }
        _brokenJoints.Clear();
    }

    private static readonly Action<ITriggerListener, (Collider Other, bool Enter)> CallTrigger = static (listener, report) =>
    {
        if (report.Enter)
        {
            listener.OnTriggerEnter(report.Other);
        }
        else
        {
            listener.OnTriggerExit(report.Other);
        }
    };

    private static readonly Action<ICollisionListener, (Collision Collision, ReportKind Kind)> CallCollision = static (listener, report) =>
    {
        switch (report.Kind)
        {
            case ReportKind.CollisionEnter:
                listener.OnCollisionEnter(report.Collision);
                break;
            case ReportKind.CollisionStay:
                listener.OnCollisionStay(report.Collision);
                break;
            default:
                listener.OnCollisionExit(report.Collision);
                break;
        }
    };

    /// <summary>Tells the listeners on a collider's object, and on its body's object when that is another one.</summary>
    private void Notify<TListener, TReport>(Collider self, TReport report, Action<TListener, TReport> call) where TListener : class
    {
        NotifyOn(self.SceneObject, report, call);
        if (self.AttachedRigidBody is { } body && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            NotifyOn(body.SceneObject, report, call);
        }
    }

    /// <summary>Calls every enabled listener of one kind on an object; a listener that throws is logged and the others still hear.</summary>
    private void NotifyOn<TListener, TReport>(Scene.SceneObject sceneObject, TReport report, Action<TListener, TReport> call) where TListener : class
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is TListener listener && component.IsActiveAndEnabled)
            {
                try
                {
                    call(listener, report);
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
