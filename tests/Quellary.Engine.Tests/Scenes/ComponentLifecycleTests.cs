/*
 * Pins down when the engine calls a component's hooks and in what order, from waking to use after
 * destruction. The tests add recorders to a small test world, step it frame by frame, and compare
 * the hook names written to one shared list. Taking the events also empties that list, so each
 * comparison covers only what happened since the last take. Many tests therefore take and ignore
 * the first events before the part they are about. Fixed steps are left out of the comparison
 * where their number does not matter.
 */
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class ComponentLifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no objects or events carry
    /// over from one to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    [Fact]
    public void A_component_wakes_at_once_and_starts_before_its_first_fixed_step_and_update()
    {
        var recorder = _world.AddRecorder("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], _world.TakeEvents());
        Assert.Equal(LifeStage.Awoken, recorder.Stage);

        // A frame of 0.02 seconds gives exactly one fixed step here, which lets the test list
        // FixedUpdate by name instead of filtering it out.
        _world.Step(frameTime: 0.02f);

        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], _world.TakeEvents());
        Assert.Equal(LifeStage.Started, recorder.Stage);

        // Start is missing from the second frame: it runs once, in the first frame after waking.
        _world.Step(frameTime: 0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], _world.TakeEvents());
    }

    [Fact]
    public void Each_phase_runs_components_in_the_order_they_were_added()
    {
        var first = _world.Scene.CreateObject("first");
        var second = _world.Scene.CreateObject("second");
        // Added to the later object first: the order of adding, not of objects, is the script order.
        _world.AddRecorder("second", "s1", second);
        _world.AddRecorder("first", "f1", first);
        _world.AddRecorder("second", "s2", second);
        // Drops the Awake and OnEnable events, which were written as soon as the recorders were
        // added.
        _world.TakeEvents();

        // A phase runs through all components before the next begins, so every Start comes before
        // any FixedUpdate, and every Update before any LateUpdate.
        _world.Step(frameTime: 0.02f);

        Assert.Equal(
        [
            "s1.Start", "f1.Start", "s2.Start",
            "s1.FixedUpdate", "f1.FixedUpdate", "s2.FixedUpdate",
            "s1.Update", "f1.Update", "s2.Update",
            "s1.LateUpdate", "f1.LateUpdate", "s2.LateUpdate",
        ], _world.TakeEvents());
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_until_it_is_activated()
    {
        var sceneObject = _world.Scene.CreateObject("sleeper");
        // Deactivated before the recorder is added; a component added to an active object would
        // wake at once.
        sceneObject.SetActive(false);
        var recorder = _world.AddRecorder("sleeper", onto: sceneObject);
        _world.Step(3);
        Assert.Empty(_world.TakeEvents(includeFixed: false));
        Assert.Equal(LifeStage.Created, recorder.Stage);

        // Waking happens inside this call and not in the next frame, while Start still waits for
        // the step below.
        sceneObject.SetActive(true);
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], _world.TakeEvents(includeFixed: false));

        _world.Step();
        Assert.Equal(["sleeper.Start", "sleeper.Update", "sleeper.LateUpdate"], _world.TakeEvents(includeFixed: false));
    }

    [Fact]
    public void A_child_of_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        var parent = _world.Scene.CreateObject("parent");
        parent.SetActive(false);
        var child = _world.Scene.CreateObject("child", parent.Transform);
        _world.AddRecorder("child", onto: child);
        // The child's own flag stays true; only the combined state, which includes the parent's,
        // is false. That is why activating the parent is enough to wake it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_world.TakeEvents());

        parent.SetActive(true);

        Assert.Equal(["child.Awake", "child.OnEnable"], _world.TakeEvents());
    }

    [Fact]
    public void A_component_added_during_update_starts_in_the_next_frame()
    {
        var spawner = _world.AddRecorder("spawner");
        spawner.OnUpdate = r =>
        {
            // The first step runs with a frame count of 0, so this fires in the second, after the
            // start-up events have been dropped. Without the check a new component would be added
            // in every frame.
            if (r.Context.Time.FrameCount == 1)
            {
                _world.AddRecorder("late");
            }
        };
        _world.Step();
        _world.TakeEvents();

        _world.Step();
        // The new component wakes inside the spawner's Update but gets neither Start, Update nor
        // LateUpdate in that frame, even though LateUpdate has not yet run.
        Assert.Equal(["spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate"], _world.TakeEvents(includeFixed: false));

        _world.Step();
        Assert.Equal(
            ["late.Start", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate"],
            _world.TakeEvents(includeFixed: false));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_components_below_it()
    {
        var parent = _world.Scene.CreateObject("parent");
        var child = _world.Scene.CreateObject("child", parent.Transform);
        var grandchild = _world.Scene.CreateObject("grandchild", child.Transform);
        _world.AddRecorder("parent", onto: parent);
        var childRecorder = _world.AddRecorder("child", onto: child);
        _world.AddRecorder("grandchild", onto: grandchild);
        _world.Step();
        _world.TakeEvents();

        // Takes effect within the call, from the parent downwards. The child's Enabled flag is
        // untouched, which is how the engine knows to enable it again later.
        parent.SetActive(false);
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "grandchild.OnDisable"], _world.TakeEvents());
        Assert.False(childRecorder.IsActiveAndEnabled);
        Assert.True(childRecorder.Enabled);
        _world.Step(2);
        Assert.Empty(_world.TakeEvents());

        parent.SetActive(true);
        Assert.Equal(["parent.OnEnable", "child.OnEnable", "grandchild.OnEnable"], _world.TakeEvents());
        _world.Step();
        // Switching back on repeats OnEnable only; Awake and Start are not run a second time.
        Assert.DoesNotContain(_world.TakeEvents(), e => e.EndsWith(".Start") || e.EndsWith(".Awake"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables()
    {
        var inactive = _world.Scene.CreateObject("inactive");
        inactive.SetActive(false);
        var mover = _world.Scene.CreateObject("mover");
        _world.AddRecorder("mover", onto: mover);
        _world.TakeEvents();

        // A change of parent also changes the combined active state, so the hooks run at once,
        // without a step, just as with SetActive.
        mover.Transform.SetParent(inactive.Transform);
        Assert.Equal(["mover.OnDisable"], _world.TakeEvents());

        mover.Transform.SetParent(null);
        Assert.Equal(["mover.OnEnable"], _world.TakeEvents());
    }

    [Fact]
    public void The_enabled_flag_switches_the_frame_hooks()
    {
        var recorder = _world.AddRecorder("a");
        _world.Step();
        _world.TakeEvents();

        recorder.Enabled = false;
        _world.Step();
        // OnDisable comes from setting the flag; the step after it adds nothing, which shows that
        // the frame hooks are skipped.
        Assert.Equal(["a.OnDisable"], _world.TakeEvents(includeFixed: false));

        recorder.Enabled = true;
        _world.Step();
        Assert.Equal(["a.OnEnable", "a.Update", "a.LateUpdate"], _world.TakeEvents(includeFixed: false));
    }

    [Fact]
    public void A_component_added_disabled_wakes_but_starts_only_once_enabled()
    {
        // The flag is cleared in the initialiser, which runs before waking, so OnEnable never gets
        // a chance to run. Awake depends only on the object being active, not on this flag.
        var recorder = _world.Scene.CreateObject("a").AddComponent<Recorder>(r =>
        {
            r.Label = "a";
            r.Events = _world.Events;
            r.Enabled = false;
        });
        _world.Step(2);
        Assert.Equal(["a.Awake"], _world.TakeEvents(includeFixed: false));

        recorder.Enabled = true;
        _world.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], _world.TakeEvents(includeFixed: false));
    }

    /// <summary>
    /// The text names the case in the failure message. The sequence is empty and the delayed call
    /// does nothing, so an exception can only come from the component refusing the call.
    /// </summary>
    public static TheoryData<string, Action<Component>> UsesOfADestroyedComponent => new()
    {
        { "enable", r => r.Enabled = false },
        { "start a sequence", r => r.StartSequence(Array.Empty<object>().GetEnumerator()) },
        { "delay a call", r => r.Invoke(() => { }, 1f) },
    };

    [Theory]
    [MemberData(nameof(UsesOfADestroyedComponent))]
    public void Using_a_destroyed_component_throws(string use, Action<Component> act)
    {
        var recorder = _world.AddRecorder("a");
        _world.Scene.Destroy(recorder.SceneObject);
        // Destruction is carried out at the end of a frame, so the component reaches the Destroyed
        // stage only after this step.
        _world.Step();

        Assert.Equal(LifeStage.Destroyed, recorder.Stage);
        var error = Assert.Throws<InvalidOperationException>(() => act(recorder));
        // The exception type is a general one, so the message is checked as well, to be sure it
        // was raised for this reason.
        Assert.True(error.Message.Contains("destroyed", StringComparison.Ordinal), $"{use}: {error.Message}");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_run()
    {
        var faulty = _world.AddRecorder("faulty");
        // Throws in every frame. The recorder writes "Update" before it calls this, so the event
        // is listed all the same.
        faulty.OnUpdate = _ => throw new InvalidOperationException("boom");
        _world.AddRecorder("next");
        _world.Step();
        _world.TakeEvents();

        _world.Step();

        // The hook had already thrown in the first frame, so this also shows that a component is
        // not switched off for throwing: it still gets Update and LateUpdate.
        Assert.Equal(["faulty.Update", "next.Update", "faulty.LateUpdate", "next.LateUpdate"], _world.TakeEvents(includeFixed: false));
        Assert.Contains(_world.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
