using Quellary.Engine.Rendering;

namespace Quellary.Game.World;

/// <summary>The stencil post-pass recorded once as a command list on its camera, before the image effects.</summary>
/// <remarks>Disabling takes the list off the camera; enabling again puts the same list back without recording it anew.</remarks>
public sealed class CommandBufferBlit : StencilTargets
{
    private bool _attached;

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

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_attached && cmdBuffer is not null)
        {
            SelfCamera?.RemoveCommandList(CameraEvent.BeforeImageEffects, cmdBuffer);
            _attached = false;
        }
    }

    private void RecordOnce()
    {
        if (SelfCamera is null || CameraRenderTexture is null)
        {
            return;
        }
        if (cmdBuffer is null)
        {
            cmdBuffer = new CommandList("cmdBuffer");
            Record(cmdBuffer, BufferID);
        }
        if (!_attached)
        {
            SelfCamera.AddCommandList(CameraEvent.BeforeImageEffects, cmdBuffer);
            _attached = true;
        }
    }
}
