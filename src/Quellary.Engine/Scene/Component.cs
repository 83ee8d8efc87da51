using System.Collections;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Scene;

/// <summary>Behaviour attached to a scene object; the engine calls its hooks in a fixed order.</summary>
/// <remarks>
/// Order: <see cref="Awake"/> when its object is first active, <see cref="OnEnable"/> whenever it becomes active
/// and enabled, <see cref="Start"/> before its first frame, then <see cref="Update"/> per frame,
/// <see cref="FixedUpdate"/> per physics step and <see cref="LateUpdate"/> after all updates;
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end. Within one phase components run in creation order.
/// </remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public LifeStage Stage { get; private set; } = LifeStage.Created;

    /// <summary>True while OnEnable has run and OnDisable has not.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsStarted => Stage == LifeStage.Started;

    /// <summary>Where the component stands in its scene's creation order, the order each phase runs in.</summary>
    internal long Order { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // Before it is attached (an authored value set in AddComponent's configure) there is nothing to refresh.
            if (_sceneObject is not null)
            {
                RefreshActivation();
            }
        }
    }

    /// <summary>The engine services of the scene this component lives in.</summary>
    protected EngineContext Engine => SceneObject.Scene.Context;

    protected GameTime Time => Engine.Time;

    protected Log Log => Engine.Log;

    /// <summary>Runs a timed sequence owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ThrowIfDestroyed();
        return Engine.Scheduler.Start(this, routine);
    }

    public void StopSequence(Sequence sequence) => Engine.Scheduler.Stop(sequence);

    public void StopAllSequences() => Engine.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay in game seconds (stopped with the component).</summary>
    public Sequence Invoke(Action action, float delaySeconds)
    {
        ThrowIfDestroyed();
        return Engine.Scheduler.Invoke(this, action, delaySeconds);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Created: runs once, the first time the object is active.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the component's first frame or physics step.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Sent when a renderer of this object enters the main camera's view.</summary>
    protected internal virtual void OnBecameVisible() { }

    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Sent when the window gains or loses the input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Sent when the program is about to quit normally.</summary>
    protected internal virtual void OnApplicationQuit() { }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called after the component's object moved from <paramref name="from"/> into its new scene.</summary>
    /// <remarks>Components listed per scene move their entry along.</remarks>
    internal virtual void MovedFrom(Scene from) { }

    /// <summary>Brings the lifecycle in line with the object's activity and the enabled flag.</summary>
    internal void RefreshActivation()
    {
        if (Stage == LifeStage.Destroyed)
        {
            return;
        }
        var objectActive = SceneObject.ActiveInHierarchy;
        if (objectActive && Stage == LifeStage.Created)
        {
            Stage = LifeStage.Awoken;
            SceneObject.Scene.Invoke(this, static c => c.Awake());
            if (Stage == LifeStage.Destroyed)
            {
                return;
            }
        }
        var live = objectActive && _enabled;
        if (live == IsActiveAndEnabled)
        {
            return;
        }
        IsActiveAndEnabled = live;
        if (live)
        {
            if (Stage == LifeStage.Awoken)
            {
                SceneObject.Scene.QueueStart(this);
            }
            SceneObject.Scene.Invoke(this, static c => c.OnEnable());
        }
        else
        {
            Engine.Scheduler.StopAll(this);
            SceneObject.Scene.Invoke(this, static c => c.OnDisable());
        }
    }

    internal void MarkStarted() => Stage = LifeStage.Started;

    internal void DestroyNow()
    {
        if (Stage == LifeStage.Destroyed)
        {
            return;
        }
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Engine.Scheduler.StopAll(this);
            SceneObject.Scene.Invoke(this, static c => c.OnDisable());
        }
        var wasAwake = Stage != LifeStage.Created;
        Stage = LifeStage.Destroyed;
        Engine.Scheduler.StopAll(this);
        if (wasAwake)
        {
            SceneObject.Scene.Invoke(this, static c => c.OnDestroy());
        }
    }

    private void ThrowIfDestroyed()
    {
        if (Stage == LifeStage.Destroyed)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{_sceneObject?.Name}' was used after it was destroyed.");
        }
    }
}
