namespace Quellary.Engine.Rendering;

/// <summary>How the renderer shades a material.</summary>
public enum MaterialKind
{
    /// <summary>Lit by the sun and ambient light, fogged by distance.</summary>
    Standard,

    /// <summary>A see-through surface whose waves move with time.</summary>
    Water,

    /// <summary>A full-screen pass of a post-process, drawn with the shader named by the material.</summary>
    PostProcess,
}
