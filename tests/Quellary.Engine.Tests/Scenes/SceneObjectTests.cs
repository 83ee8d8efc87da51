/*
 * Checks prefab instantiation, component search down a hierarchy and lookups across a scene, using
 * the engine scene held by a TestWorld. xUnit builds a new instance of the class for each test, so
 * objects created by one test are not seen by another. Results are mostly compared by reference,
 * because the copies of a prefab and the two twins share their names.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class SceneObjectTests
{
    private readonly TestWorld _world = new();

    [Fact]
    public void Instantiate_runs_the_prefab_on_a_new_root_each_time()
    {
        var prefab = new Prefab("cone", root =>
        {
            root.Tag = "AI";
            // Parented to the root passed in, so each run of this callback leaves one more "base"
            // in the scene; the count of 2 below relies on that.
            _world.Scene.CreateObject("base", root.Transform).AddComponent<Recorder>(r => r.Events = _world.Events);
        });
        var holder = _world.Scene.CreateObject("holder");

        var first = _world.Scene.Instantiate(prefab);
        var second = _world.Scene.Instantiate(prefab, holder.Transform);

        Assert.NotSame(first, second);
        Assert.Equal(("cone", "cone"), (first.Name, second.Name));
        Assert.True(second.CompareTag("AI"));
        Assert.Same(holder.Transform, second.Transform.Parent);
        Assert.NotSame(first.GetComponentInChildren<Recorder>(), second.GetComponentInChildren<Recorder>());
        Assert.Equal(2, _world.Scene.Objects.Count(o => o.Name == "base"));
    }

    [Fact]
    public void Components_in_children_skip_inactive_branches_unless_asked()
    {
        var root = _world.Scene.CreateObject("root");
        var hidden = _world.Scene.CreateObject("hidden", root.Transform);
        var shown = _world.Scene.CreateObject("shown", root.Transform);
        var deep = _world.Scene.CreateObject("deep", hidden.Transform);
        var inHidden = _world.AddRecorder("deep", onto: deep);
        var inShown = _world.AddRecorder("shown", onto: shown);
        hidden.SetActive(false);

        Assert.Same(inShown, root.GetComponentInChildren<Recorder>());
        Assert.Same(inHidden, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([inShown], root.GetComponentsInChildren<Recorder>());
        // Deep comes before shown because the search finishes one branch before the next; a
        // level-by-level walk would reach shown first.
        Assert.Equal([inHidden, inShown], root.GetComponentsInChildren<Recorder>(includeInactive: true));

        // Shown's own flag stays on here, yet an inactive root hides its whole branch.
        root.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Finding_skips_what_has_been_destroyed()
    {
        var first = _world.AddRecorder("twin");
        var second = _world.AddRecorder("twin");
        _world.Scene.CreateObject("inactive").SetActive(false);

        Assert.Same(first.SceneObject, _world.Scene.Find("twin"));
        Assert.Same(first, _world.Scene.FindComponent<Recorder>());
        Assert.NotNull(_world.Scene.Find("inactive"));

        _world.Scene.Destroy(first.SceneObject);
        // A frame runs before the lookups, so the test says nothing about lookups made between
        // Destroy and the next frame.
        _world.Step();

        Assert.Same(second.SceneObject, _world.Scene.Find("twin"));
        Assert.Same(second, _world.Scene.FindComponent<Recorder>());
        Assert.Null(_world.Scene.Find("nobody"));
    }
}
