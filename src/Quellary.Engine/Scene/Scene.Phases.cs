namespace Quellary.Engine.Scene;

/// <summary>The per-frame phases: each visits only the components that override its hook, and starts visit only the queued.</summary>
public sealed partial class Scene
{
    // Sorting takes the delegate (sorting with a comparer wraps it in a new one each time), searching the comparer.
    private static readonly Comparison<Component> CompareOrder = static (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparer<Component> ByOrder = Comparer<Component>.Create(CompareOrder);

    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private List<Component> _startQueue = [];
    private List<Component> _starting = [];
    private long _nextOrder;

    /// <summary>Starts, in creation order, every queued component that is active, enabled and not yet started.</summary>
    /// <remarks>
    /// Like one pass over all components in creation order: a component that becomes ready during a Start joins
    /// this pass when it comes later in that order and existed when the pass began, and waits for the next otherwise.
    /// </remarks>
    internal void RunPendingStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        var limit = _nextOrder;
        (_starting, _startQueue) = (_startQueue, _starting);
        // Both lists swap roles, so each keeps room for the biggest batch (the scene's load) and neither grows mid-play.
        _startQueue.EnsureCapacity(_starting.Count);
        _starting.Sort(CompareOrder);
        // A hook may tear the scene down (a scene load), which empties the list under the loop.
        for (var i = 0; i < _starting.Count; i++)
        {
            var component = _starting[i];
            if (component.IsActiveAndEnabled && component.Stage == LifeStage.Awoken && component.SceneObject.Scene == this)
            {
                component.MarkStarted();
                Invoke(component, static c => c.Start());
                if (_startQueue.Count > 0)
                {
                    JoinThisPass(component.Order, limit, i + 1);
                }
            }
        }
        _starting.Clear();
    }

    internal void RunFixedUpdate() => RunPhase(_fixedUpdaters, static c => c.FixedUpdate());

    internal void RunUpdate() => RunPhase(_updaters, static c => c.Update());

    internal void RunLateUpdate() => RunPhase(_lateUpdaters, static c => c.LateUpdate());

    /// <summary>Queues a component that just became active and enabled while awake, for the next start pass.</summary>
    internal void QueueStart(Component component) => _startQueue.Add(component);

    private void JoinThisPass(long current, long limit, int from)
    {
        for (var q = _startQueue.Count - 1; q >= 0; q--)
        {
            var late = _startQueue[q];
            if (late.Order > current && late.Order < limit)
            {
                _startQueue.RemoveAt(q);
                var at = _starting.BinarySearch(from, _starting.Count - from, late, ByOrder);
                _starting.Insert(at < 0 ? ~at : at, late);
            }
        }
    }

    private void Enlist(Component component)
    {
        component.Order = _nextOrder++;
        var hooks = FrameHookTable.Of(component.GetType());
        if ((hooks & FrameHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(component);
        }
        if ((hooks & FrameHooks.Update) != 0)
        {
            _updaters.Add(component);
        }
        if ((hooks & FrameHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(component);
        }
        if (component.IsActiveAndEnabled && component.Stage == LifeStage.Awoken)
        {
            _startQueue.Add(component);
        }
    }

    private void RemoveFromPhases(Predicate<Component> match)
    {
        _fixedUpdaters.RemoveAll(match);
        _updaters.RemoveAll(match);
        _lateUpdaters.RemoveAll(match);
        _startQueue.RemoveAll(match);
    }

    private void ClearPhases()
    {
        _fixedUpdaters.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _startQueue.Clear();
        _starting.Clear();
    }

    private void RunPhase(List<Component> members, Action<Component> hook)
    {
        // Components added during the phase join from the next one; a teardown during it empties the list.
        var count = members.Count;
        for (var i = 0; i < count && i < members.Count; i++)
        {
            var component = members[i];
            if (component.IsActiveAndEnabled && component.Stage == LifeStage.Started)
            {
                Invoke(component, hook);
            }
        }
    }
}
