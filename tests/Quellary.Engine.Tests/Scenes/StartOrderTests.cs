/*
 * Runs frames on a TestWorld and compares the exact list of lifecycle events its recorders wrote.
 * The frame order these lists show is a start pass, the fixed steps, a second start pass, then
 * Update and LateUpdate, each in creation order. Most tests call TakeEvents before stepping, which
 * drops the events of the setup so that only those of the frame remain.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

/// <summary>Starts run in creation order however the components became ready, and frame hooks reach every type that has them.</summary>
public class StartOrderTests
{
    private readonly TestWorld _world = new();

    [Fact]
    public void Components_start_in_creation_order_not_in_the_order_they_became_ready()
    {
        var sleeper = _world.Scene.CreateObject("sleeper");
        sleeper.SetActive(false);
        // This recorder is created first but becomes ready last, so creation order and ready order
        // disagree.
        _world.AddRecorder("sleeper", onto: sleeper);
        _world.AddRecorder("awake");
        sleeper.SetActive(true);
        _world.TakeEvents();

        _world.Step();

        Assert.Equal(
            ["sleeper.Start", "awake.Start", "sleeper.Update", "awake.Update", "sleeper.LateUpdate", "awake.LateUpdate"],
            _world.TakeEvents(includeFixed: false));
    }

    [Fact]
    public void A_component_woken_by_a_start_joins_the_same_pass_when_it_comes_later_in_creation_order()
    {
        var waker = _world.AddRecorder("waker");
        var later = _world.Scene.CreateObject("later");
        later.SetActive(false);
        _world.AddRecorder("later", onto: later);
        waker.OnStart = _ => later.SetActive(true);
        _world.TakeEvents();

        // A frame of 0.02 seconds runs one fixed step here, which makes the place of FixedUpdate
        // among the other events visible.
        _world.Step(frameTime: 0.02f);

        Assert.Equal(
        [
            "waker.Start", "later.Awake", "later.OnEnable", "later.Start",
            "waker.FixedUpdate", "later.FixedUpdate", "waker.Update", "later.Update", "waker.LateUpdate", "later.LateUpdate",
        ], _world.TakeEvents());
    }

    /// <summary>
    /// Earlier precedes waker in creation order, so the running pass has already gone by its place.
    /// It misses the fixed step, starts in the second pass, and from Update on takes its normal
    /// place ahead of waker.
    /// </summary>
    [Fact]
    public void A_component_woken_by_a_later_ones_start_waits_for_the_start_pass_after_the_fixed_steps()
    {
        var earlier = _world.Scene.CreateObject("earlier");
        earlier.SetActive(false);
        _world.AddRecorder("earlier", onto: earlier);
        var waker = _world.AddRecorder("waker");
        waker.OnStart = _ => earlier.SetActive(true);
        _world.TakeEvents();

        _world.Step(frameTime: 0.02f);

        Assert.Equal(
        [
            "waker.Start", "earlier.Awake", "earlier.OnEnable", "waker.FixedUpdate",
            "earlier.Start", "earlier.Update", "waker.Update", "earlier.LateUpdate", "waker.LateUpdate",
        ], _world.TakeEvents());
    }

    [Fact]
    public void A_component_switched_off_and_on_before_its_first_frame_starts_once()
    {
        var recorder = _world.AddRecorder("a");
        recorder.Enabled = false;
        recorder.Enabled = true;
        recorder.SceneObject.SetActive(false);
        recorder.SceneObject.SetActive(true);
        _world.TakeEvents();

        // Two frames are run so that a second Start left queued by the switching would show up as
        // well.
        _world.Step(2);

        Assert.Single(_world.TakeEvents(), e => e == "a.Start");
    }

    [Fact]
    public void A_component_created_during_a_start_starts_in_the_next_pass()
    {
        var spawner = _world.AddRecorder("spawner");
        // Unlike a sleeping component that already exists, one created during the pass is not
        // picked up by it, even though it comes later in creation order.
        spawner.OnStart = _ => _world.AddRecorder("spawned");
        _world.TakeEvents();

        _world.Step(frameTime: 0.02f);

        Assert.Equal(
        [
            "spawner.Start", "spawned.Awake", "spawned.OnEnable", "spawner.FixedUpdate",
            "spawned.Start", "spawner.Update", "spawned.Update", "spawner.LateUpdate", "spawned.LateUpdate",
        ], _world.TakeEvents());
    }

    [Fact]
    public void Frame_hooks_reach_a_type_that_inherits_them_and_skip_hooks_it_does_not_have()
    {
        var ticks = new List<string>();
        // Both components write into one shared list, so the assertion also fixes that Update runs
        // before LateUpdate.
        _world.Scene.CreateObject("inherits").AddComponent<InheritsUpdate>(c => c.Ticks = ticks);
        _world.Scene.CreateObject("late").AddComponent<LateOnly>(c => c.Ticks = ticks);

        _world.Step(frameTime: 0.02f);

        Assert.Equal(["Update", "LateUpdate"], ticks);
    }

    private class UpdateOnly : Component
    {
        public List<string> Ticks { get; set; } = [];

        protected internal override void Update() => Ticks.Add("Update");
    }

    /// <summary>
    /// Declares no hook of its own, so its Update is found only if inherited overrides are looked
    /// up too.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly;

    private sealed class LateOnly : Component
    {
        public List<string> Ticks { get; set; } = [];

        protected internal override void LateUpdate() => Ticks.Add("LateUpdate");
    }
}
