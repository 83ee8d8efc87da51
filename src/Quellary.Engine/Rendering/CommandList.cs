namespace Quellary.Engine.Rendering;

/// <summary>A recorded list of render-target, clear and copy steps that the desktop replays each frame of its camera.</summary>
public sealed class CommandList(string name)
{
    private readonly List<RenderCommand> _commands = [];

    public string Name { get; } = name;

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Draw into <paramref name="color"/> (null: the screen) using the depth of <paramref name="depth"/>.</summary>
    public void SetRenderTarget(RenderTarget? color, RenderTarget? depth = null) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget, color, depth ?? color));

    public void ClearRenderTarget(Color color) => _commands.Add(new RenderCommand(RenderCommandKind.Clear, ClearColor: color));

    /// <summary>Copy <paramref name="source"/> through <paramref name="material"/> into <paramref name="destination"/> (null: the active target).</summary>
    public void Blit(RenderTarget source, RenderTarget? destination, Material material) =>
        _commands.Add(new RenderCommand(RenderCommandKind.Blit, destination, source, material));

    public void SetGlobalTexture(string name, RenderTarget texture) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalTexture, texture, TextureName: name));
}
