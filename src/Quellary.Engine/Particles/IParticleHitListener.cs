namespace Quellary.Engine.Particles;

/// <summary>A component on a collider's object (or its body's object) that hears when an emitter's particles hit it.</summary>
/// <remarks>Called after the frame's particle step, once per emitter, with every hit of that emitter on the object this frame.</remarks>
public interface IParticleHitListener
{
    void OnParticleHit(ParticleEmitter emitter, ReadOnlySpan<ParticleCollisionEvent> events);
}
