namespace Quellary.Engine.Scene;

/// <summary>Scenes by index: loads one at once or in the background, and holds the active scene.</summary>
public sealed class SceneManager
{
    private readonly EngineContext _context;
    private readonly List<SceneDefinition> _definitions = [];
    private SceneLoad? _pending;
    private int _pendingIndex = -1;

    internal SceneManager(EngineContext context)
    {
        _context = context;
    }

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
        Active?.Teardown();
        Active = null;
        var scene = new Scene(definition.Name, _context);
        foreach (var _ in definition.Build(scene))
        {
        }
        Activate(scene, index);
        return scene;
    }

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
        Activate(done.Scene, _pendingIndex);
    }

    private void Activate(Scene scene, int index)
    {
        Active?.Teardown();
        Active = scene;
        ActiveIndex = index;
    }
}
