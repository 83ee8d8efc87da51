namespace Quellary.Engine.Rendering;

/// <summary>The built-in shapes a mesh renderer draws, each sized by the renderer's local size.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Plane,
}
