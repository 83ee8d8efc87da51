namespace Quellary.Engine.Rendering;

/// <summary>How a surface looks: a base colour, lit or self-lit, with an optional highlight.</summary>
public sealed class Material
{
    private readonly Dictionary<string, RenderTarget> _textures = new(StringComparer.Ordinal);

    public Material()
    {
    }

    public Material(Color color, bool emissive = false)
    {
        Color = color;
        Emissive = emissive;
    }

    /// <summary>A post-process material drawn with the named shader.</summary>
    public static Material FromShader(string shaderName) => new() { Kind = MaterialKind.PostProcess, ShaderName = shaderName };

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn at full colour without lighting (lamps, signs, the sky).</summary>
    public bool Emissive { get; set; }

    /// <summary>Strength of the light's highlight; 0 is a matt surface.</summary>
    public float Shininess { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>The shader a post-process material is drawn with; empty for scene materials.</summary>
    public string ShaderName { get; set; } = "";

    /// <summary>Render targets the shader samples, by uniform name.</summary>
    public IReadOnlyDictionary<string, RenderTarget> Textures => _textures;

    public void SetTexture(string name, RenderTarget texture) => _textures[name] = texture;

    public RenderTarget? GetTexture(string name) => _textures.GetValueOrDefault(name);
}
