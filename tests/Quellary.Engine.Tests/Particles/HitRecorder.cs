using Quellary.Engine.Particles;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Particles;

/// <summary>Keeps copies of the particle hits reported to its object, from either side.</summary>
internal sealed class HitRecorder : Component, IParticleCollisionListener, IParticleHitListener
{
    public List<(SceneObject Other, ParticleCollisionEvent Hit)> Collisions { get; } = [];

    /// <summary>One entry per report on the hit side: the emitter and how many hits it brought.</summary>
    public List<(ParticleEmitter Emitter, int Count)> HitReports { get; } = [];

    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other, ReadOnlySpan<ParticleCollisionEvent> events)
    {
        foreach (var hit in events)
        {
            Collisions.Add((other, hit));
        }
    }

    public void OnParticleHit(ParticleEmitter emitter, ReadOnlySpan<ParticleCollisionEvent> events) => HitReports.Add((emitter, events.Length));
}
