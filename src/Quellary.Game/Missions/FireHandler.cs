using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Missions;

/// <summary>One burning spot of a fire site: flames, glow and smoke that burn as strongly as the fire's health, going out under the hose.</summary>
/// <remarks>
/// The fire's own collider, on the fire layer, is what the stream hits; it is switched off when the fire goes out, so
/// water passes through a dead fire and no longer steams on it.
/// </remarks>
public sealed class FireHandler : Component, IParticleHitListener
{
    /// <summary>Seconds of water one unit of health stands.</summary>
    public const float SecondsPerHealth = 3f;

    private ParticleRange _initialFlameSize;

    public bool IsFireExtinguished { get; private set; }

    /// <summary>Remaining fire; 0 or less is out.</summary>
    public float FireHealth { get; private set; } = 1f;

    public ParticleEmitter? FireMain { get; set; }

    public ParticleEmitter? FireGlow { get; set; }

    public ParticleEmitter? FireSmoke { get; set; }

    /// <summary>The crackle of the fire, as loud as the fire is strong.</summary>
    public AudioSource? CrackleSource { get; set; }

    public float InitialFireMainEmissionRate { get; private set; }

    public float InitialFireGlowEmissionRate { get; private set; }

    public float InitialFireSmokeEmissionRate { get; private set; }

    public Collider? SelfCollider { get; private set; }

    /// <summary>Health given at each lighting: the fire takes this many times three seconds of water.</summary>
    public float Difficulty { get; set; } = 1f;

    protected override void Awake()
    {
        InitialFireMainEmissionRate = FireMain?.EmissionRate ?? 0f;
        InitialFireGlowEmissionRate = FireGlow?.EmissionRate ?? 0f;
        InitialFireSmokeEmissionRate = FireSmoke?.EmissionRate ?? 0f;
        _initialFlameSize = FireMain?.StartSize ?? default;
        SelfCollider = GetComponent<Collider>();
    }

    public void OnParticleHit(ParticleEmitter emitter, ReadOnlySpan<ParticleCollisionEvent> events)
    {
        if (IsFireExtinguished || emitter.SceneObject.GetComponent<WaterParticleCollisionHandler>() is null)
        {
            return;
        }
        FireHealth -= Time.DeltaTime / SecondsPerHealth;
        UpdateFireVisuals();
        if (FireHealth <= 0f)
        {
            ExtinguishFire();
        }
    }

    /// <summary>Each emitter burns at its designed rate times the health; the flames also shrink as the fire weakens.</summary>
    public void UpdateFireVisuals()
    {
        var health = MathF.Max(0f, FireHealth);
        if (FireMain is { } flames)
        {
            flames.EmissionRate = InitialFireMainEmissionRate * health;
            var shrink = 0.4f + 0.6f * MathF.Min(1f, health);
            flames.StartSize = new ParticleRange(_initialFlameSize.Min * shrink, _initialFlameSize.Max * shrink);
        }
        if (FireGlow is { } glow)
        {
            glow.EmissionRate = InitialFireGlowEmissionRate * health;
        }
        if (FireSmoke is { } smoke)
        {
            smoke.EmissionRate = InitialFireSmokeEmissionRate * health;
        }
        if (CrackleSource is { } crackle)
        {
            crackle.Volume = MathF.Min(1f, health);
        }
    }

    public void ExtinguishFire()
    {
        IsFireExtinguished = true;
        if (SelfCollider is { } collider)
        {
            collider.Enabled = false;
        }
        CrackleSource?.Stop();
    }

    /// <summary>Lights the fire again at full health.</summary>
    public void ResetFire()
    {
        IsFireExtinguished = false;
        FireHealth = Difficulty;
        if (SelfCollider is not { } collider)
        {
            return;
        }
        UpdateFireVisuals();
        collider.Enabled = true;
        if (CrackleSource is { IsPlaying: false } crackle && SceneObject.ActiveInHierarchy)
        {
            crackle.Play();
        }
    }
}
