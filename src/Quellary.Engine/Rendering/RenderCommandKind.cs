namespace Quellary.Engine.Rendering;

/// <summary>The steps a command list can hold.</summary>
public enum RenderCommandKind
{
    /// <summary>Draw into a colour target (null: the screen) with another target's depth.</summary>
    SetRenderTarget,

    /// <summary>Clear the active target's colour and depth.</summary>
    Clear,

    /// <summary>Copy a target through a material into a target (null: the active one).</summary>
    Blit,

    /// <summary>Make a target visible to every later pass under a texture name.</summary>
    SetGlobalTexture,
}
