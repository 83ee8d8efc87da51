namespace Quellary.Engine.Scene;

/// <summary>A named recipe that builds a scene object tree; <see cref="Scene.Instantiate"/> runs it.</summary>
public sealed class Prefab
{
    private readonly Action<SceneObject> _build;

    public Prefab(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);
}
