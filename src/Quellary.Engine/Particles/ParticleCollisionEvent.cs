using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Particles;

/// <summary>A particle that met a collider: where, against which surface, and how fast it was going (world space).</summary>
public readonly record struct ParticleCollisionEvent(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 Velocity);
