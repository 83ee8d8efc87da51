namespace Quellary.Engine.Scene;

/// <summary>Scenes by index: loads one at once or in the background, and holds the active scene.</summary>
public sealed class SceneManager
{
    private readonly EngineContext _context;
    private readonly List<SceneDefinition> _definitions = [];
    private readonly List<SceneObject> _keptAcrossLoads = [];
    private SceneLoad? _pending;
    private int _pendingIndex = -1;

    internal SceneManager(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Raised each time a scene has been built and made the active one.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene? Active { get; private set; }

    public int ActiveIndex { get; private set; } = -1;

    public int Count => _definitions.Count;

    /// <summary>Adds a scene definition; its index is the number of scenes added before it.</summary>
    public int Register(SceneDefinition definition)
    {
        _definitions.Add(definition);
        return _definitions.Count - 1;
    }

    /// <summary>Tears the active scene down, then builds this one now and makes it active.</summary>
    /// <remarks>The old scene goes first so that the new scene's managers become the instances.</remarks>
    public Scene Load(int index)
    {
        var definition = _definitions[index];
        var kept = ReleaseKept();
        Active?.Teardown();
        Active = null;
        var scene = new Scene(definition.Name, _context);
        foreach (var _ in definition.Build(scene))
        {
        }
        Activate(scene, index, kept);
        return scene;
    }

    /// <summary>Keeps the tree of <paramref name="sceneObject"/>'s root alive when another scene loads: it moves into that scene.</summary>
    public void DontDestroyOnLoad(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        if (!_keptAcrossLoads.Contains(root))
        {
            _keptAcrossLoads.Add(root);
        }
    }

    /// <summary>Whether the object's root is kept across scene loads.</summary>
    public bool IsKeptAcrossLoads(SceneObject sceneObject) => _keptAcrossLoads.Contains(sceneObject.Transform.Root.SceneObject);

    /// <summary>Makes a new, empty scene the active one (tests and tools fill it by hand).</summary>
    public Scene LoadEmpty(string name)
    {
        var scene = new Scene(name, _context);
        Activate(scene, -1);
        return scene;
    }

    /// <summary>Builds the scene over the coming frames, one step per frame; it becomes active when done.</summary>
    public SceneLoad LoadInBackground(int index)
    {
        var definition = _definitions[index];
        var scene = new Scene(definition.Name, _context);
        _pending = new SceneLoad(scene, definition.Build(scene).GetEnumerator());
        _pendingIndex = index;
        return _pending;
    }

    /// <summary>Advances a background load by one step; called once per frame by the engine loop.</summary>
    internal void StepBackgroundLoad()
    {
        if (_pending is null || !_pending.Step())
        {
            return;
        }
        var done = _pending;
        _pending = null;
        Activate(done.Scene, _pendingIndex, ReleaseKept());
    }

    private void Activate(Scene scene, int index, List<(SceneObject Root, Scene From)>? kept = null)
    {
        kept ??= ReleaseKept();
        Active?.Teardown();
        Active = scene;
        ActiveIndex = index;
        foreach (var (root, from) in kept)
        {
            scene.Adopt(root, from);
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Takes the kept trees out of the active scene so that its teardown spares them.</summary>
    private List<(SceneObject Root, Scene From)> ReleaseKept()
    {
        _keptAcrossLoads.RemoveAll(static o => o.IsDestroyed);
        var kept = new List<(SceneObject, Scene)>();
        foreach (var root in _keptAcrossLoads)
        {
            if (root.Scene == Active)
            {
                root.Scene.Release(root);
                kept.Add((root, root.Scene));
            }
        }
        return kept;
    }
}
