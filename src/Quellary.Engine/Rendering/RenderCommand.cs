namespace Quellary.Engine.Rendering;

/// <summary>One recorded step of a <see cref="CommandList"/>; which fields matter depends on <see cref="Kind"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTarget? Color = null,
    RenderTarget? Depth = null,
    Material? Material = null,
    string TextureName = "",
    Color ClearColor = default);
