using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>On a debris copy: its loose planks go when it goes.</summary>
public sealed class GibPhysicsHandler : Component
{
    /// <summary>The planks; null once the debris is gone.</summary>
    public List<SceneObject>? Planks { get; private set; } = [];

    protected override void OnDestroy()
    {
        if (Planks is null)
        {
            return;
        }
        foreach (var plank in Planks)
        {
            SceneObject.Scene.Destroy(plank);
        }
        Planks.Clear();
        Planks = null;
    }
}
