using Quellary.Engine.Scene;

namespace Quellary.Engine.Particles;

/// <summary>A component on an emitter's object that hears where that emitter's particles hit something.</summary>
/// <remarks>Called after the frame's particle step, once per object hit, with every hit on that object this frame.</remarks>
public interface IParticleCollisionListener
{
    void OnParticleCollision(ParticleEmitter emitter, SceneObject other, ReadOnlySpan<ParticleCollisionEvent> events);
}
