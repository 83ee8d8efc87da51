using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Gives the camera on its object a render distance per layer; layers not listed use the far clip plane.</summary>
/// <remarks>The list is read when the component is created, so fill it in the add-component configuration.</remarks>
public sealed class LimitRenderDistance : Component
{
    public Camera? SelfCamera { get; private set; }

    public List<LayerRenderLimitData> RenderLimitData { get; } = [];

    protected override void Awake()
    {
        SelfCamera = SceneObject.GetComponent<Camera>();
        if (SelfCamera is null)
        {
            return;
        }
        var distances = new float[32];
        foreach (var limit in RenderLimitData)
        {
            var layer = LayerRegistry.NameToLayer(limit.LayerName);
            if (layer >= 0)
            {
                distances[layer] = limit.RenderDistance;
            }
        }
        SelfCamera.SetLayerCullDistances(distances);
    }
}
