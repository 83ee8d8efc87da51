using Quellary.Engine.Particles;
using Quellary.Engine.Scene;

namespace Quellary.Game.Missions;

/// <summary>
/// A burning load of a job site. Water on it wears its fire down; the job site asks whether all its fires are out.
/// The flames are the emitters under it, lit at each job start and stopped when the fire is out.
/// </summary>
public sealed class CargoHandler : Component, IParticleHitListener
{
    /// <summary>Seconds of water a fire of difficulty 1 takes.</summary>
    public const float SecondsPerDifficulty = 3f;

    public bool IsFireExtinguished { get; private set; }

    public float FireHealth { get; private set; } = 1f;

    /// <summary>The fire health given at each job start.</summary>
    public float Difficulty { get; set; } = 1f;

    public List<ParticleEmitter> Flames { get; } = [];

    public void ResetFire()
    {
        IsFireExtinguished = false;
        FireHealth = Difficulty;
        foreach (var flame in Flames)
        {
            flame.SceneObject.SetActive(true);
            flame.Play();
        }
    }

    public void ExtinguishFire()
    {
        IsFireExtinguished = true;
        foreach (var flame in Flames)
        {
            flame.Stop();
        }
    }

    /// <summary>The hose's water hit this cargo during a frame of <paramref name="deltaTime"/> seconds.</summary>
    /// <remarks>Particles reach it through <see cref="OnParticleHit"/>, once per frame and emitter that touches the cargo.</remarks>
    public void OnWaterHit(float deltaTime)
    {
        if (IsFireExtinguished)
        {
            return;
        }
        FireHealth -= deltaTime / SecondsPerDifficulty;
        if (FireHealth <= 0f)
        {
            ExtinguishFire();
        }
    }

    public void OnParticleHit(ParticleEmitter emitter, ReadOnlySpan<ParticleCollisionEvent> events) => OnWaterHit(Time.DeltaTime);

    /// <summary>Out of the world between jobs: the flames stop and go dark.</summary>
    public void HideFire()
    {
        foreach (var flame in Flames)
        {
            flame.Stop();
            flame.SceneObject.SetActive(false);
        }
    }
}
