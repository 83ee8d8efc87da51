using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>One point of a contact: position, normal pointing away from the other collider, and separation (negative when overlapping).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
