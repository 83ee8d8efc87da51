namespace Quellary.Engine.Physics;

/// <summary>The shape of a collider, in the order the narrow phase pairs them.</summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    HeightField,
}
