/*
 * Start and OnEnable each run the base class first and then try to record; the first try that
 * finds both a camera and its render texture attaches the list, and later ones do nothing.
 */
using Quellary.Engine.Rendering;

namespace Quellary.World;

/// <summary>The stencil post-pass recorded once as a command list on its camera, before the image effects.</summary>
public sealed class CommandBufferBlit : StencilTargets
{
    public RenderTarget? StencilTempTextureID => StencilTempTexture;

    public RenderTarget? CameraRenderTextureID => CameraRenderTexture;

    public RenderTarget? BufferID => Buffer;

    public CommandList? cmdBuffer { get; private set; }

    protected override void Start()
    {
        base.Start();
        RecordOnce();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RecordOnce();
    }

    private void RecordOnce()
    {
        // A list that is already set marks the work as done, so enabling the component again
        // cannot attach a second one to the camera.
        if (cmdBuffer is not null || SelfCamera is null || CameraRenderTexture is null)
        {
            return;
        }
        cmdBuffer = new CommandList("cmdBuffer");
        Record(cmdBuffer, BufferID);
        SelfCamera.AddCommandList(CameraEvent.BeforeImageEffects, cmdBuffer);
    }
}
