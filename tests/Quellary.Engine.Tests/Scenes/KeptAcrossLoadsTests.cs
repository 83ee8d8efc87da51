/*
 * Checks what survives a change of scene: trees marked to be kept move into the next scene, and
 * the rest goes with the old one. Two tiny scenes are registered once per test, and tests load the
 * first, fill it, and then load the second at once or in the background. A counting component with
 * an endless sequence shows whether a moved component carries on or begins again.
 */
using System.Collections;
using Quellary.Engine.Audio;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.Scenes;

public sealed class KeptAcrossLoadsTests
{
    private readonly EngineContext _context = new();
    private readonly EngineLoop _loop;

    /// <summary>
    /// Registration order gives the indices used by the tests: "first" is 0 and "second" is 1.
    /// </summary>
    public KeptAcrossLoadsTests()
    {
        _loop = new EngineLoop(_context);
        _context.Scenes.Register(new SceneDefinition("first", scene => Build(scene, "first object")));
        _context.Scenes.Register(new SceneDefinition("second", scene => Build(scene, "second object")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_tree_moves_into_the_next_scene_with_its_components_listings_and_running_sequences(bool inBackground)
    {
        var first = _context.Scenes.Load(0);
        var kept = first.CreateObject("kept");
        var child = first.CreateObject("child", kept.Transform);
        var counter = kept.AddComponent<Counter>();
        child.AddComponent<UiRoot>();
        child.AddComponent<AudioSource>();
        // Only the child is marked, yet its parent is expected to move too: keeping an object
        // keeps the whole tree it belongs to.
        _context.Scenes.DontDestroyOnLoad(child);
        _loop.RunFrame(0.1f);

        if (inBackground)
        {
            // The builder yields once, so two frames are needed: the first runs up to that yield,
            // the second finishes the build and swaps the scenes.
            _context.Scenes.LoadInBackground(1);
            _loop.RunFrame(0.1f);
            _loop.RunFrame(0.1f);
        }
        else
        {
            _context.Scenes.Load(1);
        }
        var second = _context.Scenes.Active!;
        _loop.RunFrame(0.1f);

        Assert.Equal("second", second.Name);
        Assert.Null(second.Find("first object"));
        Assert.Same(kept, second.Find("kept"));
        Assert.Same(second, child.Scene);
        Assert.Equal(LifeStage.Started, counter.Stage);
        // The lists of enabled roots and audio sources are kept per scene, so the move must add
        // these components to the new scene's lists and take them out of the old one's.
        Assert.Equal([child.GetComponent<UiRoot>()!], UiRoot.EnabledIn(second));
        Assert.Equal([child.GetComponent<AudioSource>()!], AudioSource.SourcesOf(second));
        Assert.Empty(UiRoot.EnabledIn(first));
        Assert.True(counter.Ticks >= 2, $"the sequence ticked {counter.Ticks} times");
        // The sequence is started only by Start, so a single Start means that all the ticks come
        // from one sequence that was carried along, not from a fresh one.
        Assert.Equal(1, counter.Starts);
    }

    [Fact]
    public void An_object_not_kept_goes_with_its_scene()
    {
        var first = _context.Scenes.Load(0);
        var gone = first.CreateObject("gone").AddComponent<Counter>();
        _loop.RunFrame(0.1f);
        _context.Scenes.Load(1);

        Assert.Equal(LifeStage.Destroyed, gone.Stage);
    }

    [Fact]
    public void A_destroyed_kept_object_is_not_carried()
    {
        var first = _context.Scenes.Load(0);
        var kept = first.CreateObject("kept");
        _context.Scenes.DontDestroyOnLoad(kept);
        first.Destroy(kept);
        // Lets the destruction take effect before the load, so the mark to keep the object has to
        // give way to it.
        _loop.RunFrame(0.1f);

        var second = _context.Scenes.Load(1);
        Assert.Null(second.Find("kept"));
    }

    [Fact]
    public void Scene_loaded_is_raised_with_each_new_active_scene()
    {
        var loaded = new List<string>();
        // Subscribed before either load. The background load reports only when its scene becomes
        // active, two frames later, and not when it is requested.
        _context.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        _context.Scenes.Load(0);
        _context.Scenes.LoadInBackground(1);
        _loop.RunFrame(0.1f);
        _loop.RunFrame(0.1f);

        Assert.Equal(["first", "second"], loaded);
    }

    /// <summary>
    /// An iterator, so the object is created when the loader first advances it and not when Build
    /// is called.
    /// </summary>
    private static IEnumerable<float> Build(Scene.Scene scene, string name)
    {
        scene.CreateObject(name);
        yield return 0.5f;
    }

    private sealed class Counter : Component
    {
        public int Ticks { get; private set; }

        public int Starts { get; private set; }

        protected internal override void Start()
        {
            Starts++;
            StartSequence(Tick());
        }

        /// <summary>
        /// Has no end of its own. The wait of 0.05 is shorter than the 0.1 frames the tests run.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Realtime(0.05f);
            }
        }
    }
}
