namespace Quellary.Engine.Scene;

/// <summary>A tree of scene objects and the components on them, run phase by phase in creation order.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private bool _hasDestroyedComponents;

    public Scene(string name, EngineContext context)
    {
        Name = name;
        Context = context;
    }

    public string Name { get; }

    public EngineContext Context { get; }

    /// <summary>Every object of the scene, active or not, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int ComponentCount => _components.Count;

    /// <summary>Every component of the scene in creation order, the order each phase runs them in.</summary>
    public IReadOnlyList<Component> Components => _components;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(this, name);
        _objects.Add(sceneObject);
        if (parent is not null)
        {
            sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        }
        return sceneObject;
    }

    /// <summary>Builds a new object tree from a prefab.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var root = CreateObject(prefab.Name, parent);
        prefab.Build(root);
        return root;
    }

    /// <summary>The first object with this name, active or not, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var sceneObject in _objects)
        {
            if (sceneObject.Name == name && !sceneObject.IsDestroyed)
            {
                return sceneObject;
            }
        }
        return null;
    }

    /// <summary>The first live component of type T anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && component.Stage != LifeStage.Destroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        if (!_pendingDestroyObjects.Contains(sceneObject))
        {
            _pendingDestroyObjects.Add(sceneObject);
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!_pendingDestroyComponents.Contains(component))
        {
            _pendingDestroyComponents.Add(component);
        }
    }

    /// <summary>Destroys every object now, in reverse creation order; used when a scene is unloaded.</summary>
    public void Teardown()
    {
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyNow();
        }
        foreach (var sceneObject in _objects)
        {
            sceneObject.MarkDestroyed();
        }
        _components.Clear();
        ClearPhases();
        _objects.Clear();
        _pendingDestroyObjects.Clear();
        _pendingDestroyComponents.Clear();
    }

    internal void Register(Component component)
    {
        _components.Add(component);
        Enlist(component);
    }

    /// <summary>Takes an object tree out of this scene without destroying it, for another scene to adopt.</summary>
    internal void Release(SceneObject root)
    {
        var tree = new HashSet<SceneObject>();
        CollectTree(root, tree);
        _objects.RemoveAll(tree.Contains);
        _components.RemoveAll(c => tree.Contains(c.SceneObject));
        RemoveFromPhases(c => tree.Contains(c.SceneObject));
        _pendingDestroyObjects.RemoveAll(tree.Contains);
        _pendingDestroyComponents.RemoveAll(c => tree.Contains(c.SceneObject));
    }

    /// <summary>Adds an object tree released by <paramref name="from"/>; its components keep their stage and sequences.</summary>
    internal void Adopt(SceneObject root, Scene from)
    {
        var tree = new List<SceneObject>();
        CollectTree(root, tree);
        foreach (var sceneObject in tree)
        {
            sceneObject.Scene = this;
            _objects.Add(sceneObject);
            foreach (var component in sceneObject.Components)
            {
                _components.Add(component);
                Enlist(component);
                component.MovedFrom(from);
            }
        }
    }

    private static void CollectTree(SceneObject root, ICollection<SceneObject> into)
    {
        into.Add(root);
        foreach (var child in root.Transform.Children)
        {
            CollectTree(child.SceneObject, into);
        }
    }

    /// <summary>Runs a hook, logging instead of crashing when it throws, so one faulty component cannot stop the game.</summary>
    internal void Invoke(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } cause } ? cause : ex;
            Context.Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}': {inner}");
        }
    }

    internal void Broadcast(Action<Component> hook)
    {
        foreach (var component in _components.ToArray())
        {
            if (component.IsActiveAndEnabled)
            {
                Invoke(component, hook);
            }
        }
    }

    internal void FlushDestroys()
    {
        for (var i = 0; i < _pendingDestroyComponents.Count; i++)
        {
            _pendingDestroyComponents[i].DestroyNow();
            _hasDestroyedComponents = true;
        }
        _pendingDestroyComponents.Clear();
        for (var i = 0; i < _pendingDestroyObjects.Count; i++)
        {
            DestroyTree(_pendingDestroyObjects[i]);
        }
        _pendingDestroyObjects.Clear();
        if (_hasDestroyedComponents)
        {
            _components.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
            RemoveFromPhases(static c => c.Stage == LifeStage.Destroyed);
            _objects.RemoveAll(static o => o.IsDestroyed);
            _hasDestroyedComponents = false;
        }
    }

    private void DestroyTree(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }
        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        foreach (var component in sceneObject.Components)
        {
            component.DestroyNow();
        }
        sceneObject.MarkDestroyed();
        sceneObject.Transform.Parent?.DetachChild(sceneObject.Transform);
        _hasDestroyedComponents = true;
    }
}
