/*
 * Defines the particle prefabs for crashes, burning cars and snapped trees. Each prefab has a
 * callback that puts a main emitter on the root and, except for Smoke, adds child emitters through
 * Child. The callbacks combine shared presets (OneShot, Flash, Flames, Billowing, Glowing,
 * Bouncing) with their own numbers. A preset overwrites the properties it sets, so the order of
 * lines matters: a value that should differ from the preset must be assigned after the call. The
 * colours and gradients are shared static fields.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Effects;

/// <summary>The particle effects of crashes: hit sparks, the smoke, fire and explosion of a wrecked car.</summary>
/// <remarks>
/// Rates the game drives at run time (smoke 0–2 per second, fire 5–7.5 per second) are low, so each template's
/// driven emitter makes big, long-lived particles and carries children at fixed rates for the busy detail.
/// </remarks>
public static class EffectTemplates
{
    /// <summary>What thrown bits bounce off.</summary>
    public const int GroundLayers = (1 << GameLayers.Default) | (1 << GameLayers.Road) | (1 << GameLayers.Terrain) | (1 << GameLayers.Buildings);

    /// <summary>
    /// Static initialisers run in textual order and the gradients below read White while they are
    /// built, so the colours must stay above them.
    /// </summary>
    private static readonly Color White = Color.White;
    private static readonly Color Spark = new(1f, 0.82f, 0.42f);
    private static readonly Color Flame = new(1f, 0.62f, 0.22f);
    private static readonly Color Soot = new(0.16f, 0.15f, 0.14f);
    private static readonly Color Leaf = new(0.3f, 0.5f, 0.18f);
    private static readonly Color BarkDust = new(0.55f, 0.46f, 0.34f);

    /// <summary>
    /// Keys pair a fraction of the particle's life with a colour. Sparks go from white through
    /// orange to a dark red whose alpha is 0, so they fade out instead of vanishing.
    /// </summary>
    private static readonly ParticleGradient SparkFade = new((0f, White), (0.5f, new Color(1f, 0.6f, 0.3f)), (1f, new Color(0.8f, 0.25f, 0.1f, 0f)));
    /// <summary>
    /// Starts at alpha 0 so that flames do not pop in: a flame living 1 second peaks at alpha 0.9
    /// after 0.12 seconds and then reddens as it fades.
    /// </summary>
    private static readonly ParticleGradient FlameFade = new(
        (0f, new Color(1f, 1f, 0.8f, 0f)), (0.12f, new Color(1f, 0.95f, 0.7f, 0.9f)), (0.55f, new Color(1f, 0.55f, 0.25f, 0.55f)), (1f, new Color(0.6f, 0.15f, 0.05f, 0f)));
    /// <summary>
    /// Leaves keep full alpha for 80% of their life and fade only in the last fifth; one living 3
    /// seconds starts to fade at 2.4.
    /// </summary>
    private static readonly ParticleGradient LeafFade = new((0f, White), (0.8f, White), (1f, White.WithAlpha(0f)));
    /// <summary>
    /// A quick rise and a slow fade: a puff living 4 seconds reaches alpha 0.85 at 0.48 seconds,
    /// 0.5 at 2.4 seconds and 0 at the end.
    /// </summary>
    private static readonly ParticleGradient SmokeFade = new((0f, White.WithAlpha(0f)), (0.12f, White.WithAlpha(0.85f)), (0.6f, White.WithAlpha(0.5f)), (1f, White.WithAlpha(0f)));

    /// <summary>A shower of sparks with a flash, played (children included) where a car is hit; it starts stopped.</summary>
    public static Prefab Sparks { get; } = new("Sparks", root =>
    {
        // The capacity of 52 is two bursts of 26, which leaves room when the sparks are played
        // again while the first shower is still alive.
        root.AddComponent<ParticleEmitter>(e =>
        {
            OneShot(e, duration: 0.7f, playOnAwake: false);
            e.Bursts.Add(new ParticleBurst(0f, 26));
            e.Capacity = 52;
            e.StartLifetime = new ParticleRange(0.25f, 0.65f);
            e.StartSpeed = new ParticleRange(3f, 9f);
            e.StartSize = new ParticleRange(0.05f, 0.1f);
            e.ConeAngle = 180f;
            e.GravityModifier = 1f;
            Glowing(e, stretch: 0.035f);
            Bouncing(e, queries: 26);
        });
        // The flash is a child emitter, so playing only the root leaves it out; it must be played
        // with children included. It does not start by itself either.
        Child(root, "Flash", Vector3.Zero, Vector3.Zero, e =>
        {
            OneShot(e, duration: 0.2f, playOnAwake: false);
            Flash(e, size: 0.9f, lifetime: 0.12f);
        });
    });

    /// <summary>Leaves shaken from a tree's crown with a puff of bark dust, played (children included) when a tree snaps or lands.</summary>
    public static Prefab TreeLeaves { get; } = new("Tree Leaves", root =>
    {
        // One burst of 40 fills the capacity exactly. Low gravity and drag let the leaves drift
        // down, and world space keeps them where they are when the tree moves on.
        root.AddComponent<ParticleEmitter>(e =>
        {
            OneShot(e, duration: 3f, playOnAwake: false);
            e.Bursts.Add(new ParticleBurst(0f, 40));
            e.Capacity = 40;
            e.StartLifetime = new ParticleRange(1.6f, 3f);
            e.StartSpeed = new ParticleRange(1f, 4f);
            e.StartSize = new ParticleRange(0.12f, 0.25f);
            e.StartRotation = new ParticleRange(0f, 360f);
            e.Spin = new ParticleRange(-240f, 240f);
            e.ConeAngle = 180f;
            e.ConeRadius = 1.5f;
            e.StartColor = Leaf;
            e.ColorOverLife = LeafFade;
            e.GravityModifier = 0.15f;
            e.Drag = 1.2f;
            e.SimulationSpace = ParticleSpace.World;
        });
        // Billowing sets blend, spin, cone and world space but no colour, size or drag, so those
        // are given here.
        Child(root, "Bark Dust", Vector3.Zero, Vector3.Zero, e =>
        {
            OneShot(e, duration: 2f, playOnAwake: false);
            e.Bursts.Add(new ParticleBurst(0f, 8));
            e.Capacity = 8;
            e.StartLifetime = new ParticleRange(1f, 1.8f);
            e.StartSpeed = new ParticleRange(0.5f, 1.5f);
            e.StartSize = new ParticleRange(0.8f, 1.4f);
            e.SizeOverLife = ParticleCurve.Linear(0.6f, 2.2f);
            e.StartColor = BarkDust;
            e.ColorOverLife = SmokeFade;
            Billowing(e);
            e.Drag = 1f;
        });
    });

    /// <summary>Grey smoke rising from a damaged car; the car sets its rate and start colour.</summary>
    public static Prefab Smoke { get; } = new("Smoke", root =>
    {
        // The capacity leaves room for the highest driven rate: 2 per second with lives of up to 5
        // seconds is about 10 live puffs, against 24 allowed. The negative gravity makes the smoke
        // rise.
        root.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 0.5f;
            e.Capacity = 24;
            e.StartLifetime = new ParticleRange(3.5f, 5f);
            e.StartSpeed = new ParticleRange(0.3f, 0.8f);
            e.StartSize = new ParticleRange(0.8f, 1.2f);
            e.SizeOverLife = new ParticleCurve((0f, 0.6f), (1f, 3.4f));
            e.ColorOverLife = SmokeFade;
            Billowing(e);
            e.GravityModifier = -0.06f;
            e.Drag = 0.3f;
        });
    });

    /// <summary>Flames of a burning car (pointed up by the car), with flickers, embers and dark smoke; the car sets the flames' rate.</summary>
    public static Prefab Fire { get; } = new("Fire", root =>
    {
        // At the highest driven rate of 7.5 per second and a life of up to 1.2 seconds about 9
        // flames are alive, well under 24. Raise the capacity if the rate or lifetime grows much.
        root.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 5f;
            e.Capacity = 24;
            e.StartLifetime = new ParticleRange(0.7f, 1.2f);
            e.StartSpeed = new ParticleRange(1f, 2.2f);
            e.StartSize = new ParticleRange(1.6f, 2.4f);
            e.SizeOverLife = new ParticleCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.35f));
            Flames(e, coneRadius: 0.5f);
        });
        // The rate here is fixed, so the fire looks busy even when the car drives the root slowly.
        // At 22 per second and up to 0.6 seconds of life about 13 are alive.
        Child(root, "Flicker", Vector3.Zero, Vector3.Zero, e =>
        {
            e.EmissionRate = 22f;
            e.Capacity = 24;
            e.StartLifetime = new ParticleRange(0.3f, 0.6f);
            e.StartSpeed = new ParticleRange(1.5f, 3f);
            e.StartSize = new ParticleRange(0.5f, 0.9f);
            e.SizeOverLife = ParticleCurve.Linear(1f, 0.3f);
            Flames(e, coneRadius: 0.7f);
        });
        // Up to about 14 embers are alive (7 per second for at most 2 seconds), inside the
        // capacity of 20. Glowing leaves gravity alone, so the slight upward pull set before it
        // stays.
        Child(root, "Embers", Vector3.Zero, Vector3.Zero, e =>
        {
            e.EmissionRate = 7f;
            e.Capacity = 20;
            e.StartLifetime = new ParticleRange(1f, 2f);
            e.StartSpeed = new ParticleRange(1.5f, 3.5f);
            e.StartSize = new ParticleRange(0.05f, 0.09f);
            e.ConeAngle = 30f;
            e.ConeRadius = 0.5f;
            e.GravityModifier = -0.1f;
            Glowing(e, stretch: 0.02f);
        });
        // The offset is along local Z, the axis that ends up vertical once the car points the fire
        // up, so the smoke starts above the flames. At most about 16 puffs are alive (4 per second
        // for 4 seconds).
        Child(root, "FireSmoke", new Vector3(0f, 0f, 1.2f), Vector3.Zero, e =>
        {
            e.EmissionRate = 4f;
            e.Capacity = 20;
            e.StartLifetime = new ParticleRange(2.5f, 4f);
            e.StartSpeed = new ParticleRange(1.5f, 2.5f);
            e.StartSize = new ParticleRange(1f, 1.5f);
            e.SizeOverLife = ParticleCurve.Linear(0.8f, 3f);
            e.StartColor = Soot;
            e.ColorOverLife = SmokeFade;
            Billowing(e);
            e.GravityModifier = -0.08f;
        });
    });

    /// <summary>A car blowing up: a fireball, a flash, debris bouncing off the ground and a cloud of soot; it plays once when made.</summary>
    public static Prefab Explosion { get; } = new("Explosion", root =>
    {
        // All four emitters of the explosion play on awake, unlike those of Sparks, so making the
        // prefab is enough to set it off.
        root.AddComponent<ParticleEmitter>(e =>
        {
            OneShot(e, duration: 1.5f, playOnAwake: true);
            e.Bursts.Add(new ParticleBurst(0f, 36));
            e.Capacity = 36;
            e.StartLifetime = new ParticleRange(0.5f, 1.1f);
            e.StartSpeed = new ParticleRange(2f, 7f);
            e.StartSize = new ParticleRange(1.4f, 2.4f);
            e.SizeOverLife = new ParticleCurve((0f, 0.5f), (0.3f, 1.3f), (1f, 1.8f));
            Flames(e, coneRadius: 0.8f);
            // Must come after Flames, which sets the cone to 15 degrees; the other way round the
            // fireball would become a narrow jet.
            e.ConeAngle = 180f;
            e.Drag = 2.5f;
            // Flames does not choose a simulation space, so it is set here to leave the fireball
            // where it went off.
            e.SimulationSpace = ParticleSpace.World;
        });
        Child(root, "Flash", new Vector3(0f, 1f, 0f), Vector3.Zero, e =>
        {
            OneShot(e, duration: 0.3f, playOnAwake: true);
            Flash(e, size: 7f, lifetime: 0.18f);
        });
        // Turning by -90 degrees about X points the child's local Z along the parent's up, so the
        // debris cone opens upwards instead of sideways.
        Child(root, "Debris", new Vector3(0f, 0.8f, 0f), new Vector3(-90f, 0f, 0f), e =>
        {
            OneShot(e, duration: 2f, playOnAwake: true);
            e.Bursts.Add(new ParticleBurst(0f, 32));
            e.Capacity = 32;
            e.StartLifetime = new ParticleRange(1f, 2.2f);
            e.StartSpeed = new ParticleRange(6f, 14f);
            e.StartSize = new ParticleRange(0.08f, 0.15f);
            e.ConeAngle = 75f;
            e.GravityModifier = 1f;
            Glowing(e, stretch: 0.03f);
            // One query per piece of debris: 32 pieces and 32 queries, so a frame's budget can
            // cover the whole burst.
            Bouncing(e, queries: 32);
        });
        Child(root, "BlastSmoke", new Vector3(0f, 1f, 0f), Vector3.Zero, e =>
        {
            OneShot(e, duration: 4f, playOnAwake: true);
            // The soot bursts 0.05 seconds late, just after the flash and fireball have begun.
            e.Bursts.Add(new ParticleBurst(0.05f, 14));
            e.Capacity = 14;
            e.StartLifetime = new ParticleRange(2.5f, 4f);
            e.StartSpeed = new ParticleRange(1f, 3f);
            e.StartSize = new ParticleRange(2f, 3f);
            e.SizeOverLife = ParticleCurve.Linear(0.8f, 2.2f);
            e.StartColor = Soot;
            e.ColorOverLife = SmokeFade;
            Billowing(e);
            // Both this cone and the drag and gravity follow Billowing; the cone has to, since
            // Billowing would set it back to 25 degrees.
            e.ConeAngle = 180f;
            e.Drag = 1f;
            e.GravityModifier = -0.1f;
        });
    });

    /// <summary>
    /// Creates the object under the parent first and then sets its local position and angles, so
    /// both are relative to the effect's root and turn with it.
    /// </summary>
    private static void Child(SceneObject parent, string name, Vector3 position, Vector3 euler, Action<ParticleEmitter> configure)
    {
        var child = parent.Scene.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = position;
        child.Transform.LocalEulerAngles = euler;
        child.AddComponent(configure);
    }

    /// <summary>
    /// Turns an emitter into a burst player. The steady rate is set to 0, so nothing appears unless
    /// the caller also adds a burst, and the duration should reach past the time of the last burst.
    /// </summary>
    private static void OneShot(ParticleEmitter e, float duration, bool playOnAwake)
    {
        e.Looping = false;
        e.Duration = duration;
        e.PlayOnAwake = playOnAwake;
        e.EmissionRate = 0f;
    }

    /// <summary>
    /// A single motionless particle that grows while it fades. It adds its own burst but does not
    /// stop looping, so the callers run OneShot first.
    /// </summary>
    private static void Flash(ParticleEmitter e, float size, float lifetime)
    {
        e.Bursts.Add(new ParticleBurst(0f, 1));
        e.Capacity = 2;
        e.StartLifetime = lifetime;
        e.StartSpeed = 0f;
        e.StartSize = size;
        e.SizeOverLife = ParticleCurve.Linear(0.6f, 1.4f);
        e.StartColor = new Color(1f, 0.9f, 0.65f);
        e.ColorOverLife = ParticleGradient.FadeOut;
        e.Blend = ParticleBlend.Additive;
    }

    /// <summary>
    /// The look shared by the fireball, flames and flickers: additive blending, random turn and a
    /// slight upward pull. Rate, lifetime, speed and size stay with the caller.
    /// </summary>
    private static void Flames(ParticleEmitter e, float coneRadius)
    {
        e.ConeAngle = 15f;
        e.ConeRadius = coneRadius;
        e.GravityModifier = -0.15f;
        e.StartRotation = new ParticleRange(0f, 360f);
        e.Spin = new ParticleRange(-90f, 90f);
        e.StartColor = Flame;
        e.ColorOverLife = FlameFade;
        e.Blend = ParticleBlend.Additive;
    }

    /// <summary>
    /// Soft, slowly turning puffs, alpha blended because additive blending cannot darken what lies
    /// behind and soot has to. World space leaves the trail behind a moving car.
    /// </summary>
    private static void Billowing(ParticleEmitter e)
    {
        e.ConeAngle = 25f;
        e.StartRotation = new ParticleRange(0f, 360f);
        e.Spin = new ParticleRange(-25f, 25f);
        e.Blend = ParticleBlend.Alpha;
        e.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>Hot bits streaking through the air, left behind where they flew.</summary>
    private static void Glowing(ParticleEmitter e, float stretch)
    {
        // Overwrites the start colour and fade, so a caller that wants another tint must set it
        // after this call. Gravity and cone are left to the caller.
        e.StartColor = Spark;
        e.ColorOverLife = SparkFade;
        e.Blend = ParticleBlend.Additive;
        e.VelocityStretch = stretch;
        e.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>
    /// Collisions are tested against GroundLayers only, and the query limit caps the cost per
    /// frame. The callers pass the size of their burst, so the cost grows with the burst count.
    /// </summary>
    private static void Bouncing(ParticleEmitter e, int queries)
    {
        e.CollisionEnabled = true;
        e.CollisionLayers = GroundLayers;
        e.Bounce = 0.35f;
        e.MaxCollisionQueriesPerFrame = queries;
    }
}
