using System.Buffers;
using System.Reflection;

namespace Quellary.Engine.Scene;

/// <summary>A named object of a scene: a transform, a tag, a layer, an active flag and a list of components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The scene the object lives in; an object kept across loads moves to each new scene.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }
            if (_layer != value)
            {
                _layer = value;
                LayerChanges++;
            }
        }
    }

    /// <summary>Grows whenever any object's layer changes, so per-layer caches know to look again.</summary>
    internal static int LayerChanges { get; private set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActivationTree();
    }

    /// <summary>Adds a component; it wakes and enables at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component whose fields <paramref name="configure"/> sets before it wakes, as authored scene values.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        component.RefreshActivation();
        return component;
    }

    public T? GetComponent<T>() where T : class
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

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && component.Stage != LifeStage.Destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>
    /// Calls the method <paramref name="methodName"/> marked <see cref="MessageReceiverAttribute"/> on every
    /// component of this object, with no argument or one text argument. Returns whether any received it.
    /// </summary>
    /// <remarks>Unmarked and unknown names are logged and ignored: names may come from outside the game.</remarks>
    public bool SendMessage(string methodName, string? argument = null)
    {
        var received = false;
        foreach (var component in _components.ToArray())
        {
            if (component.Stage == LifeStage.Destroyed)
            {
                continue;
            }
            var method = MessageReceivers.Find(component.GetType(), methodName, argument is not null);
            if (method is null)
            {
                continue;
            }
            received = true;
            Scene.Invoke(component, c => method.Invoke(c, argument is null ? null : [argument]));
        }
        if (!received)
        {
            Scene.Context.Log.Warning($"Message '{methodName}' to '{Name}' has no receiver; ignored.");
        }
        return received;
    }

    internal void OnParentChanged() => RefreshActivationTree();

    internal void MarkDestroyed() => IsDestroyed = true;

    private void RefreshActivationTree()
    {
        // Hooks may add or remove components and children, so each pass walks a copy; pooled, since cells stream in and out while driving.
        var componentCount = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(componentCount);
        _components.CopyTo(0, components, 0, componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                components[i].RefreshActivation();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Transform.Children;
        var childCount = children.Count;
        var copies = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            copies[i] = children[i];
        }
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                copies[i].SceneObject.RefreshActivationTree();
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copies, clearArray: true);
        }
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The receiver methods of each component type, looked up once.</summary>
    private static class MessageReceivers
    {
        private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = [];

        public static MethodInfo? Find(Type type, string name, bool withArgument)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name, withArgument), out var cached))
                {
                    return cached;
                }
                MethodInfo? found = null;
                foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (method.Name != name || method.GetCustomAttribute<MessageReceiverAttribute>() is null)
                    {
                        continue;
                    }
                    var parameters = method.GetParameters();
                    var fits = withArgument
                        ? parameters.Length == 1 && parameters[0].ParameterType == typeof(string)
                        : parameters.Length == 0;
                    if (fits)
                    {
                        found = method;
                        break;
                    }
                }
                Cache[(type, name, withArgument)] = found;
                return found;
            }
        }
    }
}
