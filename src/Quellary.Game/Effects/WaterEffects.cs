using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Effects;

/// <summary>The hose's water: the stream itself and what it leaves where it lands (splash, puddle, steam).</summary>
/// <remarks>
/// The stream is simulated in the world, so a turn of the head swings the nozzle and not the water already in the air;
/// the three reaction emitters never play: the stream's collision handler emits their particles one at a time where the water lands.
/// </remarks>
public static class WaterEffects
{
    /// <summary>What the stream hits: the surfaces it reacts to, and the ground and walls that stop it.</summary>
    public const int StreamLayers = (1 << GameLayers.Default) | (1 << GameLayers.Road) | (1 << GameLayers.Terrain) | (1 << GameLayers.Buildings)
        | (1 << GameLayers.Fire) | (1 << GameLayers.CargoItems) | (1 << GameLayers.AIVehicles);

    /// <summary>Particles per second at full flow.</summary>
    public const float StreamRate = 140f;

    /// <summary>Share of gravity the stream feels at full pressure; switched off it sags toward full gravity.</summary>
    public const float StreamGravity = 0.5f;

    private static readonly Color Water = new(0.7f, 0.83f, 1f, 0.6f);
    private static readonly Color Foam = new(0.92f, 0.96f, 1f, 0.8f);
    // Wet asphalt shows as the sky in it: a pale blue sheen, where a darker patch would vanish on the dark road.
    private static readonly Color Wet = new(0.48f, 0.58f, 0.7f, 0.5f);
    private static readonly Color Vapour = new(0.93f, 0.93f, 0.95f, 0.8f);

    private static readonly ParticleGradient StreamFade = new((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
    private static readonly ParticleGradient PuddleFade = new((0f, Color.White.WithAlpha(0f)), (0.08f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
    private static readonly ParticleGradient SteamFade = new((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));

    /// <summary>The stream out of the nozzle, emitting nothing until the hose opens; the firefighter drives its rate and gravity.</summary>
    public static ParticleEmitter Stream(SceneObject nozzle) => nozzle.AddComponent<ParticleEmitter>(e =>
    {
        e.EmissionRate = StreamRate;
        e.GravityModifier = StreamGravity;
        e.Capacity = 280;
        e.StartLifetime = new ParticleRange(1.6f, 1.9f);
        e.StartSpeed = new ParticleRange(15.5f, 17f);
        e.StartSize = new ParticleRange(0.1f, 0.16f);
        e.SizeOverLife = ParticleCurve.Linear(0.8f, 1.8f);
        e.StartColor = Water;
        e.ColorOverLife = StreamFade;
        e.ConeAngle = 1.6f;
        e.ConeRadius = 0.04f;
        e.Drag = 0.25f;
        e.VelocityStretch = 0.05f;
        e.SimulationSpace = ParticleSpace.World;
        e.CollisionEnabled = true;
        e.CollisionLayers = StreamLayers;
        e.CollisionRadius = 0.12f;
        e.CollisionLifetimeLoss = 1f;
        e.MaxCollisionQueriesPerFrame = 100;
    });

    /// <summary>Spray thrown back off a wall.</summary>
    public static ParticleEmitter Splash(SceneObject parent) => Reaction(parent, "BuildingSplash", e =>
    {
        e.Capacity = 120;
        e.StartLifetime = new ParticleRange(0.35f, 0.6f);
        e.StartSpeed = new ParticleRange(1.5f, 3.5f);
        e.StartSize = new ParticleRange(0.3f, 0.55f);
        e.SizeOverLife = ParticleCurve.Linear(0.6f, 1.6f);
        e.StartColor = Foam;
        e.ColorOverLife = ParticleGradient.FadeOut;
        e.ConeAngle = 180f;
        e.GravityModifier = 0.8f;
    });

    /// <summary>Wet patches lying flat on the road, growing while they last.</summary>
    public static ParticleEmitter Puddle(SceneObject parent) => Reaction(parent, "GroundPuddle", e =>
    {
        e.Capacity = 160;
        e.StartLifetime = new ParticleRange(3f, 4.5f);
        e.StartSpeed = 0f;
        e.StartSize = new ParticleRange(0.8f, 1.4f);
        e.SizeOverLife = new ParticleCurve((0f, 0.6f), (0.4f, 1.4f), (1f, 1.7f));
        e.StartRotation = new ParticleRange(0f, 360f);
        e.StartColor = Wet;
        e.ColorOverLife = PuddleFade;
        e.Alignment = ParticleAlignment.Horizontal;
    });

    /// <summary>White steam billowing up off a fire the water reaches.</summary>
    public static ParticleEmitter Steam(SceneObject parent) => Reaction(parent, "SteamParticles", e =>
    {
        e.Capacity = 48;
        e.StartLifetime = new ParticleRange(1.6f, 2.4f);
        e.StartSpeed = new ParticleRange(1f, 2.2f);
        e.StartSize = new ParticleRange(1f, 1.6f);
        e.SizeOverLife = ParticleCurve.Linear(0.7f, 3.2f);
        e.StartRotation = new ParticleRange(0f, 360f);
        e.Spin = new ParticleRange(-30f, 30f);
        e.StartColor = Vapour;
        e.ColorOverLife = SteamFade;
        e.ConeAngle = 35f;
        e.GravityModifier = -0.12f;
        e.Drag = 0.6f;
    });

    /// <summary>A world-space emitter that only ever emits on demand; pointed up so its cone rises.</summary>
    private static ParticleEmitter Reaction(SceneObject parent, string name, Action<ParticleEmitter> configure)
    {
        var holder = parent.Scene.CreateObject(name, parent.Transform);
        holder.Transform.EulerAngles = new System.Numerics.Vector3(-90f, 0f, 0f);
        return holder.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 0f;
            e.PlayOnAwake = false;
            e.SimulationSpace = ParticleSpace.World;
            e.Blend = ParticleBlend.Alpha;
            configure(e);
        });
    }
}
