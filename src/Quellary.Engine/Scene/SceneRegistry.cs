using System.Runtime.CompilerServices;

namespace Quellary.Engine.Scene;

/// <summary>Components of one kind listed per scene, in the order they were added, so drawing and mixing need not walk every object.</summary>
/// <remarks>A component adds itself when it starts to count (enabled, or awake) and removes itself when it stops.</remarks>
internal sealed class SceneRegistry<T> where T : Component
{
    private readonly ConditionalWeakTable<Scene, List<T>> _byScene = new();

    // A list, not an interface, so the engine's own loops over it take no boxed enumerator.
    public List<T> In(Scene scene) => _byScene.GetOrCreateValue(scene);

    /// <summary>Grows whenever an entry is added or removed in any scene, so a cache built from a list knows it is stale.</summary>
    public int Changes { get; private set; }

    /// <summary>Room in the scene's list for <paramref name="count"/> entries, so adding up to that many grows nothing.</summary>
    public void Reserve(Scene scene, int count) => In(scene).EnsureCapacity(count);

    public void Add(T component)
    {
        _byScene.GetOrCreateValue(component.SceneObject.Scene).Add(component);
        Changes++;
    }

    public void Remove(T component) => Remove(component, component.SceneObject.Scene);

    /// <summary>Moves a listed component's entry from its old scene to the one it lives in now.</summary>
    public void Move(T component, Scene from)
    {
        if (Remove(component, from))
        {
            Add(component);
        }
    }

    private bool Remove(T component, Scene scene)
    {
        var removed = _byScene.TryGetValue(scene, out var list) && list.Remove(component);
        if (removed)
        {
            Changes++;
        }
        return removed;
    }
}
