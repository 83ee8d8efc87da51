/*
 * Redirects the main camera into an offscreen target and records two full-screen passes that read
 * it back. Start makes the material and targets, OnEnable and OnDisable attach and release the
 * camera, and subclasses call Record with the destination of the second pass. Record does nothing
 * until Start has run and stencil_is_on is set.
 */
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>What both stencil passes share: the first-pass material and the three screen-sized targets.</summary>
/// <remarks>Targets start at the reference size; the desktop keeps them at the window's size.</remarks>
public abstract class StencilTargets : Component
{
    public const string StencilShader = "StencilToBlackAndWhite";
    public const string StencilTextureName = "_StencilTempTexture";
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    public Material? PostprocessMaterial { get; private set; }

    /// <summary>The second-pass material, supplied by the scene.</summary>
    public Material? stencil_is_on { get; set; }

    public RenderTarget? StencilTempTexture { get; private set; }

    public RenderTarget? CameraRenderTexture { get; private set; }

    public RenderTarget? Buffer { get; private set; }

    protected Camera? SelfCamera { get; private set; }

    /// <summary>
    /// A subclass that overrides this must call the base, or Record stays idle for want of targets.
    /// </summary>
    protected override void Start()
    {
        PostprocessMaterial = Material.FromShader(StencilShader);
        CameraRenderTexture = new RenderTarget("CameraRenderTexture", ScreenWidth, ScreenHeight, 24);
        StencilTempTexture = new RenderTarget("StencilTempTexture", ScreenWidth, ScreenHeight, 24);
        Buffer = new RenderTarget("Buffer", ScreenWidth, ScreenHeight, 24);
        SelfCamera = SceneObject.GetComponent<Camera>();
        if (Camera.Main is { } main)
        {
            main.TargetTexture = CameraRenderTexture;
        }
    }

    /// <summary>The two passes: the scene through the black-and-white pass, then through the second material into <paramref name="last"/>.</summary>
    protected void Record(CommandList list, RenderTarget? last)
    {
        var second = stencil_is_on;
        if (PostprocessMaterial is null || CameraRenderTexture is null || StencilTempTexture is null || second is null)
        {
            return;
        }
        // Cleared while bound alone; the camera's target joins only afterwards, so the clear is
        // not recorded against what the scene drew.
        list.SetRenderTarget(StencilTempTexture);
        list.ClearRenderTarget(Color.Black);
        list.SetRenderTarget(StencilTempTexture, CameraRenderTexture);
        list.Blit(CameraRenderTexture, null, PostprocessMaterial);
        list.SetGlobalTexture(StencilTextureName, StencilTempTexture);
        // Set on the material at once, while the global texture above is only recorded in the
        // list.
        second.SetTexture(StencilTextureName, StencilTempTexture);
        list.SetRenderTarget(last, CameraRenderTexture);
        list.Blit(CameraRenderTexture, null, second);
    }

    /// <summary>
    /// Releases the camera only if it still draws into this target, so a target set by other code
    /// survives.
    /// </summary>
    protected override void OnDisable()
    {
        if (Camera.Main is { } main && main.TargetTexture == CameraRenderTexture)
        {
            main.TargetTexture = null;
        }
    }

    /// <summary>
    /// Takes the camera back after a disable. An enable before Start finds no target yet and leaves
    /// the redirect to Start.
    /// </summary>
    protected override void OnEnable()
    {
        if (CameraRenderTexture is not null && Camera.Main is { } main)
        {
            main.TargetTexture = CameraRenderTexture;
        }
    }
}
