using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Sunlight: parallel rays along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
