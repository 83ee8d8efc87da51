namespace Quellary.Engine.Rendering;

/// <summary>An off-screen colour image with a depth buffer that a camera or a post-process pass draws into.</summary>
/// <remarks>Data only: the desktop makes the GPU target the first time it is used and remakes it when the size changes.</remarks>
public sealed class RenderTarget(string name, int width, int height, int depthBits)
{
    public string Name { get; } = name;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>Bits of the depth buffer: 0, 16 or 24.</summary>
    public int DepthBits { get; } = depthBits;
}
