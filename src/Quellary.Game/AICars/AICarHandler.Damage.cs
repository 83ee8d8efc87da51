/*
 * Turns crashes into effects, damage and a car that may leave its lane. A collision reaches
 * OnImpact, which works out the contact point and whether the player was involved; HandleImpact
 * then filters repeats, throws sparks, plays a sound, lowers health for player hits and detaches a
 * car still on its road. UpdateVehicleStatus reads the health and spawns or refreshes smoke, fire
 * and the explosion, which marks the car destroyed. From then on the status, impact and detach
 * methods return early. Most steps need Manager, which supplies the templates, sounds and the rule
 * for a hit.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Traffic;

namespace Quellary.Game.AICars;

public sealed partial class AICarHandler
{
    /// <summary>Health at or below which the car smokes, burns and explodes.</summary>
    public const float SmokeHealth = 0.75f;

    public const float FireHealth = 0f;

    public const float ExplosionHealth = -0.5f;

    /// <summary>Impacts closer together than this are one impact.</summary>
    public const float ImpactInterval = 0.1f;

    /// <summary>Relative speeds (m/s) from which an impact throws sparks and sounds like a hard crash.</summary>
    public const float SparkSpeed = 10f;

    public const float BigHitSpeed = 30f;

    public const string UnknownActionError = "This TrafficLaneManager action when hit does is not setup on how to handle a collision!";

    /// <summary>Smoke particles per second: thicker as the car gets worse.</summary>
    public float SmokeEmissionRate { get; private set; }

    /// <summary>From white towards grey as the car gets worse.</summary>
    public Color SmokeStartColor { get; private set; } = Color.White;

    public float FireEmissionRate { get; private set; }

    /// <summary>The smoke, fire and explosion that the car's health calls for; nothing once it has exploded.</summary>
    public void UpdateVehicleStatus()
    {
        // Effects are left as they stand once the car is destroyed, so the explosion branch cannot
        // run twice.
        if (IsDestroyed || Manager is not { } manager)
        {
            return;
        }
        var health = VehicleHealth;
        if (manager.SmokeParticlesTemplate is { } smoke && health <= SmokeHealth)
        {
            // Spawned on the first call that needs it and kept, so later calls change only the
            // rate and colour.
            SmokeParticles ??= SpawnEffect(smoke, SmokeLocalPosition, new Vector3(0f, 180f, 0f)).GetComponent<ParticleEmitter>();
            // Health 0.75 gives 0.5 particles per second, 0 gives 2 and -0.5 gives 3.
            SmokeEmissionRate = (1f - health) * 2f;
            var t = Math.Clamp(1f - health, 0f, 1f);
            // Health 0.75 gives a shade of 0.875; from health 0 down it stays at 0.5, because t is
            // clamped while the rate is not.
            var shade = 1f - 0.5f * t;
            SmokeStartColor = new Color(shade, shade, shade);
            if (SmokeParticles is { } emitter)
            {
                emitter.EmissionRate = SmokeEmissionRate;
                emitter.StartColor = SmokeStartColor;
            }
        }
        if (manager.FireParticlesTemplate is { } fire && health <= FireHealth)
        {
            FireParticles ??= SpawnEffect(fire, FireLocalPosition, new Vector3(-90f, 180f, 0f)).GetComponent<ParticleEmitter>();
            if (BurningAudioSource is { } burning)
            {
                if (!burning.IsPlaying)
                {
                    burning.Play();
                }
                burning.Volume = 1f - health;
            }
            // Starts at 5 per second at health 0 and reaches 7.5 at -0.5.
            FireEmissionRate = (1f - health) * 5f;
            if (FireParticles is { } flames)
            {
                flames.EmissionRate = FireEmissionRate;
            }
        }
        // Comes after smoke and fire, so one hard hit that drops health past several thresholds
        // starts all the effects before the destroyed flag blocks further updates.
        if (manager.ExplosionParticlesTemplate is { } explosion && health <= ExplosionHealth)
        {
            Explosion ??= SpawnEffect(explosion, Vector3.Zero, Vector3.Zero);
            OnVehicleDestroyed(manager);
        }
    }

    private void OnVehicleDestroyed(TrafficLaneManager manager)
    {
        IsDestroyed = true;
        if (VehicleBodyRenderer is { } renderer && VehicleBodyMaterials is not null && manager.BurntMaterial is { } burnt)
        {
            renderer.Material = burnt;
        }
    }

    private SceneObject SpawnEffect(Prefab template, Vector3 localPosition, Vector3 localEuler)
    {
        // The effect is a child of the car and moves with it, so its pose is set in local terms.
        var effect = SceneObject.Scene.Instantiate(template, Transform);
        effect.Transform.LocalPosition = localPosition;
        effect.Transform.LocalEulerAngles = localEuler;
        effect.Transform.LocalScale = Vector3.One;
        return effect;
    }

    /// <summary>
    /// Only the first touch counts as an impact; staying in contact or parting does nothing.
    /// </summary>
    public void OnCollisionEnter(Collision collision) => OnImpact(collision);

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    private void OnImpact(Collision collision)
    {
        if (Manager is not { } manager)
        {
            return;
        }
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        // PlayerLayer is a bit mask: layer 3 is tested as 1 << 3 = 8.
        var isPlayer = (manager.PlayerLayer & (1 << collision.SceneObject.Layer)) != 0;
        HandleImpact(collision.RelativeVelocity.Length(), point, isPlayer);
    }

    /// <summary>A crash at a relative speed: sparks and a hit sound by the speed, damage when the player did it, and off the lane by the manager's rule.</summary>
    internal void HandleImpact(float speed, Vector3 point, bool isPlayer)
    {
        if (IsDestroyed || TimeSinceLastImpact < ImpactInterval || Manager is not { } manager)
        {
            return;
        }
        // Reset only by an accepted impact, so ignored knocks do not prolong the interval.
        TimeSinceLastImpact = 0f;
        if (speed >= SparkSpeed)
        {
            manager.ActivateSparkAt(point);
        }
        PlayHitSound(manager, speed, point);
        if (isPlayer)
        {
            // A player hit at 25 m/s costs 0.25, enough to take a car from health 1 to the smoke
            // threshold.
            VehicleHealth -= speed / 100f;
            UpdateVehicleStatus();
        }
        if (SelfVehicleData is { IsOnRoad: true })
        {
            DetachVehicleFromRails();
        }
        if (isPlayer)
        {
            Vehicles.VehicleManager.Instance?.RestoreLastPlayerVelocities();
        }
    }

    private void PlayHitSound(TrafficLaneManager manager, float speed, Vector3 point)
    {
        if (manager.HitSource is not { } source)
        {
            return;
        }
        // A big hit plays at 0.75 volume at 30 m/s and 2 from 80 m/s; a small one at 0.3 up to 4.5
        // m/s and 1 from 15 m/s.
        var isBig = speed >= BigHitSpeed;
        var clip = isBig ? manager.BigHitSound : manager.SmallHitSound;
        if (clip is not null)
        {
            source.PlayOneShot(clip, isBig ? Math.Clamp(speed / 40f, 0.3f, 2f) : Math.Clamp(speed / 15f, 0.3f, 1f));
        }
        // Varies the pitch between 0.9 and 1.1 so repeated crashes do not sound identical.
        source.Pitch = 0.9f + Engine.Random.NextSingle() * 0.2f;
        source.Transform.Position = point;
    }

    /// <summary>Knocks the car off its lane as if hit, without damage (the editor's debug menu).</summary>
    public void DebugBringOffRoad()
    {
        // Shares the impact timer with real crashes, so either one holds off the other for
        // ImpactInterval.
        if (IsDestroyed || TimeSinceLastImpact < ImpactInterval)
        {
            return;
        }
        TimeSinceLastImpact = 0f;
        DetachVehicleFromRails();
    }

    /// <summary>What a hit does to a lane-following car, by the manager's <see cref="TrafficLaneManager.TrafficActionWhenHit"/>.</summary>
    public void DetachVehicleFromRails()
    {
        if (IsDestroyed || Manager is not { } manager || SelfVehicleData is not { } car)
        {
            return;
        }
        switch (manager.TrafficActionWhenHit)
        {
            case TrafficLaneManager.ActionWhenHit.NothingIgnoreCollisions:
                break;
            case TrafficLaneManager.ActionWhenHit.StopBecomePhysical:
                SetWheelCollidersActive(true);
                // With this cleared, later impacts still hurt the car but HandleImpact no longer
                // detaches it.
                car.IsOnRoad = false;
                SetHazardsActive(true);
                MakePhysical(interpolationOff: true);
                break;
            case TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin:
                SetWheelCollidersActive(true);
                car.IsOnRoad = false;
                // Keeps the body's interpolation, unlike the stopping case, and then starts the
                // delay before rejoining.
                MakePhysical(interpolationOff: false);
                InitialRejoinPathDelay();
                break;
            default:
                Log.Error(UnknownActionError);
                break;
        }
    }

    /// <summary>Water from the hose knocks a car that stops when hit off its lane, to be pushed away.</summary>
    public void DoVehicleImpact()
    {
        // A missing Manager also ends here, since null equals no action.
        if (SelfVehicleData is not { IsOnRoad: true } car || Manager?.TrafficActionWhenHit != TrafficLaneManager.ActionWhenHit.StopBecomePhysical)
        {
            return;
        }
        car.IsOnRoad = false;
        car.IsAllowedOffRoadMovement = false;
        if (SelfRigidbody is { } body)
        {
            body.DetectCollisions = true;
        }
        MakePhysical(interpolationOff: true);
    }

    /// <summary>
    /// Hands the car to the physics simulation: a non-kinematic body responds to forces and
    /// gravity. Passing false leaves the interpolation setting untouched.
    /// </summary>
    private void MakePhysical(bool interpolationOff)
    {
        if (SelfRigidbody is not { } body)
        {
            return;
        }
        body.IsKinematic = false;
        body.UseGravity = true;
        if (interpolationOff)
        {
            body.Interpolation = RigidBodyInterpolation.None;
        }
    }
}
