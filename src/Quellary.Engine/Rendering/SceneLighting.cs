using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>A scene's ambient light and distance fog; the renderer uses the first one it finds.</summary>
public sealed class SceneLighting : Component
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.82f);

    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; set; } = 300f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 1500f;
}
