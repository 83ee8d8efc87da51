/*
 * Keeps one command list attached to the camera and records its passes anew in every LateUpdate.
 */
using Quellary.Engine.Rendering;

namespace Quellary.Game.World;

/// <summary>The stencil post-pass issued afresh after every render of its camera, ending on the screen.</summary>
public sealed class GraphicsBlit : StencilTargets
{
    private readonly CommandList _passes = new("GraphicsBlit");
    private bool _attached;

    protected override void LateUpdate()
    {
        if (SelfCamera is null)
        {
            return;
        }
        if (!_attached)
        {
            SelfCamera.AddCommandList(CameraEvent.AfterEverything, _passes);
            _attached = true;
        }
        // The attached list is reused, so last frame's passes must go before the new ones are
        // recorded.
        _passes.Clear();
        Record(_passes, null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_attached && SelfCamera is not null)
        {
            SelfCamera.RemoveCommandList(CameraEvent.AfterEverything, _passes);
            // Resetting the flag lets the first LateUpdate after enabling attach the list again.
            _attached = false;
        }
    }
}
