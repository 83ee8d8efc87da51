/*
 * Turns the engine's hook calls into text that tests can compare. Recorders that share one list
 * show the order of hooks across components, and the callbacks let a test act from inside Start,
 * Update or FixedUpdate. In those hooks the event is written before the callback runs, so it is
 * listed even when the callback throws, and ahead of whatever the callback causes.
 */
using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Scenes;

/// <summary>A component that writes "label.Hook" for every lifecycle hook and can run test code inside hooks.</summary>
internal class Recorder : Component
{
    public string Label { get; set; } = "";

    /// <summary>
    /// Starts as a private list. To share one, set it in the AddComponent initialiser, together
    /// with the label; set later, it would miss Awake.
    /// </summary>
    public List<string> Events { get; set; } = [];

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnFixedUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    /// <summary>
    /// Silences only Update, FixedUpdate and LateUpdate, which would flood the list in long runs.
    /// Their callbacks still run, and the other hooks are still written.
    /// </summary>
    public bool RecordFrames { get; set; } = true;

    public EngineContext Context => Engine;

    public void Record(string what) => Events.Add($"{Label}.{what}");

    /// <summary>Runs a sequence that records each step, so tests see when the scheduler resumed it.</summary>
    public Sequence Run(IEnumerator routine) => StartSequence(routine);

    protected internal override void Awake() => Record("Awake");

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void Start()
    {
        Record("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (RecordFrames)
        {
            Record("Update");
        }
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        if (RecordFrames)
        {
            Record("FixedUpdate");
        }
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        if (RecordFrames)
        {
            Record("LateUpdate");
        }
    }

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy() => Record("OnDestroy");
}
