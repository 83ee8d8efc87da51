/*
 * Checks how scenes are registered, loaded and swapped, both at once and spread over frames. Scene
 * definitions wrap an iterator that creates objects and yields its progress; a background load
 * advances it frame by frame, while a direct load runs it to the end within the call. The last
 * object built carries a recorder that writes to the world's list, so hooks of the old and new
 * scenes appear in one sequence.
 */
using Quellary.Engine.Scene;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Makes one part per progress value and the recorder after the last yield, so n values take n
    /// + 1 advances. With no values, only the "last" object is built.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(EngineScene scene, List<string> events, params float[] progress)
    {
        for (var i = 0; i < progress.Length; i++)
        {
            scene.CreateObject($"part{i}");
            yield return progress[i];
        }
        scene.CreateObject("last").AddComponent<Recorder>(r =>
        {
            r.Label = "new";
            r.Events = events;
        });
    }

    [Fact]
    public void A_background_load_builds_over_frames_then_replaces_the_scene()
    {
        var oldScene = _world.Scene;
        _world.AddRecorder("old");
        var index = _world.Context.Scenes.Register(
            new SceneDefinition("garage", s => BuildInSteps(s, _world.Events, 0.25f, 0.5f, 0.75f)));
        _world.Step();
        _world.TakeEvents();

        var load = _world.Context.Scenes.LoadInBackground(index);
        var progress = new List<float>();
        for (var frame = 0; frame < 3; frame++)
        {
            _world.Step();
            progress.Add(load.Progress);
            // The old scene stays active and keeps getting its hooks while the new one is built
            // beside it.
            Assert.Same(oldScene, _world.Context.Scenes.Active);
            Assert.False(load.IsDone);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f], progress);
        Assert.Equal(["old.Update", "old.LateUpdate"], _world.TakeEvents(includeFixed: false)[^2..]);

        // The fourth advance passes the last yield and ends the iterator, which completes the load
        // and swaps the scenes within this step.
        _world.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        var active = _world.Context.Scenes.Active;
        Assert.NotNull(active);
        Assert.Same(load.Scene, active);
        Assert.Equal("garage", active.Name);
        Assert.Equal(index, _world.Context.Scenes.ActiveIndex);
        Assert.NotNull(active.Find("part2"));
        Assert.Empty(oldScene.Objects);
        // The new component wakes while the old scene still exists, because it is built before the
        // swap. The swap comes before this frame's updates, so the old scene gets no further
        // Update and the new one starts in the same frame.
        Assert.Equal(
            ["new.Awake", "new.OnEnable", "old.OnDisable", "old.OnDestroy", "new.Start", "new.Update", "new.LateUpdate"],
            _world.TakeEvents(includeFixed: false));
    }

    [Fact]
    public void Background_progress_never_goes_back_and_reaches_one_only_when_done()
    {
        var index = _world.Context.Scenes.Register(
            new SceneDefinition("odd", s => BuildInSteps(s, _world.Events, 0.6f, 0.2f, 1.5f)));
        var load = _world.Context.Scenes.LoadInBackground(index);

        var progress = new List<float>();
        while (!load.IsDone)
        {
            _world.Step();
            progress.Add(load.Progress);
        }

        // 0.2 is held at the earlier 0.6, and 1.5 is capped at 0.99, so that 1 can mean only that
        // the load is done.
        Assert.Equal([0.6f, 0.6f, 0.99f, 1f], progress);
    }

    [Fact]
    public void Load_builds_at_once_and_tears_the_old_scene_down()
    {
        _world.AddRecorder("old");
        var first = _world.Context.Scenes.Register(new SceneDefinition("menu", s => BuildInSteps(s, _world.Events)));
        var second = _world.Context.Scenes.Register(
            new SceneDefinition("map", s => BuildInSteps(s, _world.Events, 0.5f)));
        _world.TakeEvents();

        // Runs the builder past its yield without any step, so "part0" and the recorder both exist
        // when the call returns.
        var scene = _world.Context.Scenes.Load(second);

        Assert.Equal((0, 1, 2), (first, second, _world.Context.Scenes.Count));
        Assert.Same(scene, _world.Context.Scenes.Active);
        Assert.NotNull(scene.Find("part0"));
        // The old scene goes before the new one is built, so the new managers become the instances.
        Assert.Equal(["old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable"], _world.TakeEvents());
    }

    [Fact]
    public void Loading_a_scene_from_an_update_finishes_the_frame_safely()
    {
        var index = _world.Context.Scenes.Register(new SceneDefinition("map", s => BuildInSteps(s, _world.Events)));
        var loader = _world.AddRecorder("loader");
        _world.AddRecorder("after");
        loader.OnUpdate = r =>
        {
            if (r.Context.Time.FrameCount == 1)
            {
                // The scene is torn down while its own Update phase is running. "after" has not
                // had its turn and must be skipped, as it is destroyed by then.
                r.Context.Scenes.Load(index);
            }
        };
        _world.Step();
        _world.TakeEvents();

        _world.Step();
        // Two steps but only one Update from the new component: it wakes during the first and,
        // being added in mid-frame, starts in the second.
        _world.Step();

        Assert.Equal(0, _world.Context.Log.ErrorCount);
        Assert.Equal(
            ["loader.Update", "after.OnDisable", "after.OnDestroy", "loader.OnDisable", "loader.OnDestroy",
             "new.Awake", "new.OnEnable", "new.Start", "new.Update", "new.LateUpdate"],
            _world.TakeEvents(includeFixed: false));
    }
}
