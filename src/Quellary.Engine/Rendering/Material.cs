namespace Quellary.Engine.Rendering;

/// <summary>How a surface looks: a base colour, lit or self-lit, with an optional highlight.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, bool emissive = false)
    {
        Color = color;
        Emissive = emissive;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn at full colour without lighting (lamps, signs, the sky).</summary>
    public bool Emissive { get; set; }

    /// <summary>Strength of the light's highlight; 0 is a matt surface.</summary>
    public float Shininess { get; set; }
}
