/*
 * Checks how objects and components are destroyed: a request only marks them, and the work is done
 * at the end of the frame. Recorders write their hooks to the world's shared list, so a test
 * requests the destruction, steps the world, and reads the order of events and what the scene
 * still holds. Tearing down the whole scene is different, as it acts at once and needs no step.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class DestroyTests
{
    private readonly TestWorld _world = new();

    [Fact]
    public void A_destroyed_object_stays_until_the_end_of_the_frame()
    {
        var victim = _world.AddRecorder("victim");
        var killer = _world.AddRecorder("killer");
        var seenAfterDestroy = new List<bool>();
        killer.OnUpdate = r =>
        {
            if (r.Context.Time.FrameCount == 1)
            {
                // Called from the killer's Update, after the victim's own has run. The victim must
                // stay findable and still get its LateUpdate; OnDisable and OnDestroy follow after
                // all LateUpdates.
                _world.Scene.Destroy(victim.SceneObject);
                seenAfterDestroy.Add(_world.Scene.Find("victim") is not null);
                seenAfterDestroy.Add(victim.SceneObject.GetComponent<Recorder>() is not null);
            }
        };
        _world.Step();
        _world.TakeEvents();

        _world.Step();

        Assert.Equal([true, true], seenAfterDestroy);
        Assert.Equal(
            ["victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy"],
            _world.TakeEvents(includeFixed: false));
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(_world.Scene.Find("victim"));
        Assert.DoesNotContain(victim.SceneObject, _world.Scene.Objects);

        _world.Step();
        Assert.DoesNotContain(_world.TakeEvents(), e => e.StartsWith("victim.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_each_once()
    {
        var truck = _world.Scene.CreateObject("truck");
        var cab = _world.Scene.CreateObject("cab", truck.Transform);
        var mirror = _world.Scene.CreateObject("mirror", cab.Transform);
        var holder = _world.Scene.CreateObject("holder");
        // Puts the truck under a parent that survives, so the test can see that destruction also
        // removes it from that parent's child list.
        truck.Transform.SetParent(holder.Transform);
        var recorders = new[] { truck, cab, mirror }.Select(o => _world.AddRecorder(o.Name, onto: o)).ToList();
        _world.Step();
        _world.TakeEvents();

        // Three overlapping requests: the same object twice, then a descendant that is already
        // covered by its ancestor. Each object must still get a single OnDestroy.
        _world.Scene.Destroy(truck);
        _world.Scene.Destroy(truck);
        _world.Scene.Destroy(mirror);
        _world.Step();
        // The second step would bring out a repeated OnDestroy that came a frame late.
        _world.Step();

        var events = _world.TakeEvents();
        foreach (var name in new[] { "truck", "cab", "mirror" })
        {
            Assert.Equal(1, events.Count(e => e == $"{name}.OnDestroy"));
            Assert.Null(_world.Scene.Find(name));
        }
        Assert.All(recorders, r => Assert.Equal(LifeStage.Destroyed, r.Stage));
        Assert.Empty(holder.Transform.Children);
        Assert.Same(holder, _world.Scene.Find("holder"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var sceneObject = _world.Scene.CreateObject("a");
        var recorder = _world.AddRecorder("a", onto: sceneObject);
        _world.Step();
        _world.TakeEvents();

        _world.Scene.Destroy(recorder);
        Assert.Same(recorder, sceneObject.GetComponent<Recorder>());
        _world.Step();

        // Only the last two events are compared, because the component still gets its normal hooks
        // in the frame that ends with its destruction.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], _world.TakeEvents(includeFixed: false)[^2..]);
        Assert.Null(sceneObject.GetComponent<Recorder>());
        Assert.False(sceneObject.IsDestroyed);
        Assert.Same(sceneObject, _world.Scene.Find("a"));
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_on_destroy()
    {
        var sceneObject = _world.Scene.CreateObject("never");
        sceneObject.SetActive(false);
        var recorder = _world.AddRecorder("never", onto: sceneObject);

        _world.Scene.Destroy(sceneObject);
        _world.Step();

        // No Awake ran, so there is nothing for OnDestroy to undo and it is not called, though the
        // stage still moves to Destroyed.
        Assert.Empty(_world.TakeEvents());
        Assert.Equal(LifeStage.Destroyed, recorder.Stage);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_throws()
    {
        var sceneObject = _world.Scene.CreateObject("gone");
        _world.Scene.Destroy(sceneObject);
        // The step is needed: until the frame ends, the object is only marked and not yet
        // destroyed.
        _world.Step();

        Assert.Throws<InvalidOperationException>(() => sceneObject.AddComponent<Recorder>());
    }

    [Fact]
    public void Teardown_disables_and_destroys_in_reverse_creation_order()
    {
        _world.AddRecorder("first");
        var inactive = _world.Scene.CreateObject("inactive");
        _world.AddRecorder("second");
        _world.AddRecorder("inactive", onto: inactive);
        // The recorder woke while the object was active, and its OnDisable runs here and is
        // dropped below. Teardown therefore owes it only OnDestroy.
        inactive.SetActive(false);
        _world.Step();
        _world.TakeEvents();

        // The order reversed is that in which components were added: first, second, inactive. The
        // inactive object was created before the second recorder but got its own recorder last, so
        // it goes first. Each component is disabled and destroyed before the next one's turn.
        _world.Scene.Teardown();

        Assert.Equal(
            ["inactive.OnDestroy", "second.OnDisable", "second.OnDestroy", "first.OnDisable", "first.OnDestroy"],
            _world.TakeEvents());
        Assert.Empty(_world.Scene.Objects);
        Assert.Equal(0, _world.Scene.ComponentCount);
    }
}
