using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.AICars;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Flow;

namespace Quellary.Game.Missions;

/// <summary>On the hose's stream: what the water does where it lands (splash on walls, puddles on roads, steam on fires, a shove on cars).</summary>
public sealed class WaterParticleCollisionHandler : Component, IParticleCollisionListener
{
    /// <summary>Seconds between two puffs of steam, however much water reaches a fire.</summary>
    public const float SteamInterval = 0.1f;

    /// <summary>Beyond this distance from the firefighter the stream has no force left to move a car.</summary>
    public const float PushFalloffDistance = 250f;

    private enum Reaction
    {
        None,
        Splash,
        Puddle,
        Steam,
        Push,
    }

    public ParticleEmitter? MainParticleSystem { get; set; }

    public ParticleEmitter? BuildingSplash { get; set; }

    public ParticleEmitter? GroundPuddle { get; set; }

    public ParticleEmitter? SteamParticles { get; set; }

    /// <summary>Puts a handler for <paramref name="stream"/> on its nozzle, with the splash, puddle and steam it emits under <paramref name="reactions"/>.</summary>
    public static WaterParticleCollisionHandler Attach(SceneObject nozzle, ParticleEmitter stream, SceneObject reactions) =>
        nozzle.AddComponent<WaterParticleCollisionHandler>(h =>
        {
            h.MainParticleSystem = stream;
            h.BuildingSplash = WaterEffects.Splash(reactions);
            h.GroundPuddle = WaterEffects.Puddle(reactions);
            h.SteamParticles = WaterEffects.Steam(reactions);
        });

    /// <summary>Seconds until steam may puff again.</summary>
    public float SteamCooldown { get; private set; }

    protected override void Update() => SteamCooldown -= Time.DeltaTime;

    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other, ReadOnlySpan<ParticleCollisionEvent> events)
    {
        if (!ReferenceEquals(emitter, MainParticleSystem))
        {
            return;
        }
        var reaction = Classify(other.Layer);
        if (reaction == Reaction.None)
        {
            return;
        }
        var car = reaction == Reaction.Push ? FindCar(other) : null;
        if (reaction == Reaction.Push && car is null)
        {
            return;
        }
        var firefighter = GameManager.Instance?.Player?.GetPosition() ?? emitter.Transform.Position;
        var distance = Vector3.Distance(other.Transform.Position, firefighter);
        for (var i = 0; i < events.Length; i++)
        {
            var hit = events[i];
            switch (reaction)
            {
                case Reaction.Splash:
                    BuildingSplash?.EmitAt(hit.Point);
                    break;
                case Reaction.Puddle:
                    GroundPuddle?.EmitAt(hit.Point);
                    break;
                case Reaction.Steam when SteamCooldown <= 0f:
                    SteamParticles?.EmitAt(hit.Point);
                    SteamCooldown = SteamInterval;
                    break;
                case Reaction.Push:
                    Push(car!, hit, distance);
                    break;
            }
        }
    }

    /// <summary>The water knocks a lane-following car off its lane and shoves it, harder the closer the firefighter stands.</summary>
    private static void Push(AICarHandler car, in ParticleCollisionEvent hit, float distance)
    {
        car.DoVehicleImpact();
        if (car.SelfRigidbody is not { } body)
        {
            return;
        }
        var strength = float.Lerp(hit.Velocity.Length() * 1600f, 0f, Math.Clamp(distance / PushFalloffDistance, 0f, 1f));
        body.AddExplosionForce(strength, hit.Point, 10f, 0.5f);
    }

    private static Reaction Classify(int layer) => layer switch
    {
        GameLayers.Buildings => Reaction.Splash,
        GameLayers.Road => Reaction.Puddle,
        GameLayers.Fire => Reaction.Steam,
        GameLayers.CargoItems or GameLayers.AIVehicles => Reaction.Push,
        _ => Reaction.None,
    };

    private static AICarHandler? FindCar(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<AICarHandler>() is { } car)
            {
                return car;
            }
        }
        return null;
    }
}
