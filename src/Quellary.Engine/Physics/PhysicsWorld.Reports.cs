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
                var kind = pair.Touching ? (pair.WasTouching ? ReportKind.CollisionStay : ReportKind.CollisionEnter) : ReportKind.CollisionExit;
                if (!pair.Touching)
                {
                    pair.Manifold.Clear();
                }
                pair.CollisionA.Fill(pair.A, pair.B, pair.Manifold, flip: false, -pair.RelativeVelocity);
                pair.CollisionB.Fill(pair.B, pair.A, pair.Manifold, flip: true, pair.RelativeVelocity);
                _reports.Add(new PendingReport(kind, pair.A, pair.B, pair.CollisionA, pair.CollisionB));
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

    internal void ReportJointBreak(HitchJoint joint) => _brokenJoints.Add(joint);

    private void SendJointBreaks()
    {
        for (var i = 0; i < _brokenJoints.Count; i++)
        {
            var joint = _brokenJoints[i];
            var components = joint.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is IJointBreakListener listener && component.IsActiveAndEnabled)
                {
                    try
                    {
                        listener.OnJointBreak(joint.BrokenByForce);
                    }
                    catch (Exception ex)
                    {
                        LogListenerFault(component, ex);
                    }
                }
            }
            if (joint.Stage != Scene.LifeStage.Destroyed)
            {
                _scene.Destroy(joint);
            }
        }
        _brokenJoints.Clear();
    }

    private void NotifyTrigger(Collider self, Collider other, bool enter)
    {
        NotifyTriggerOn(self.SceneObject, other, enter);
        if (self.AttachedRigidBody is { } body && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            NotifyTriggerOn(body.SceneObject, other, enter);
        }
    }

    private void NotifyTriggerOn(Scene.SceneObject sceneObject, Collider other, bool enter)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is ITriggerListener listener && component.IsActiveAndEnabled)
            {
                try
                {
                    if (enter)
                    {
                        listener.OnTriggerEnter(other);
                    }
                    else
                    {
                        listener.OnTriggerExit(other);
                    }
                }
                catch (Exception ex)
                {
                    LogListenerFault(component, ex);
                }
            }
        }
    }

    private void NotifyCollision(Collider self, Collision collision, ReportKind kind)
    {
        NotifyCollisionOn(self.SceneObject, collision, kind);
        if (self.AttachedRigidBody is { } body && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            NotifyCollisionOn(body.SceneObject, collision, kind);
        }
    }

    private void NotifyCollisionOn(Scene.SceneObject sceneObject, Collision collision, ReportKind kind)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is ICollisionListener listener && component.IsActiveAndEnabled)
            {
                try
                {
                    switch (kind)
                    {
                        case ReportKind.CollisionEnter:
                            listener.OnCollisionEnter(collision);
                            break;
                        case ReportKind.CollisionStay:
                            listener.OnCollisionStay(collision);
                            break;
                        default:
                            listener.OnCollisionExit(collision);
                            break;
                    }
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
