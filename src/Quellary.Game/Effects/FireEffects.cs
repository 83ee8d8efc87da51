using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Missions;

namespace Quellary.Game.Effects;

/// <summary>A fire of a fire site: flames, the light it throws on the ground round it, its smoke, the box the water hits and its crackle.</summary>
/// <remarks>
/// The glow is the fire's light: flat, additive, flickering quads laid on the ground, which the renderer draws for the
/// cost of a few particles. The fire drives the three rates by its health, so each is sized for a full-strength fire.
/// </remarks>
public static class FireEffects
{
    private static readonly Color Flame = new(1f, 0.6f, 0.2f);
    private static readonly Color Light = new(1f, 0.5f, 0.15f, 0.3f);
    private static readonly Color Soot = new(0.13f, 0.12f, 0.11f, 0.9f);

    private static readonly ParticleGradient FlameFade = new(
        (0f, new Color(1f, 1f, 0.8f, 0f)), (0.1f, new Color(1f, 0.95f, 0.7f, 0.95f)), (0.5f, new Color(1f, 0.55f, 0.22f, 0.6f)), (1f, new Color(0.6f, 0.12f, 0.04f, 0f)));
    private static readonly ParticleGradient LightFlicker = new((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));
    private static readonly ParticleGradient SmokeFade = new(
        (0f, Color.White.WithAlpha(0f)), (0.1f, Color.White.WithAlpha(0.8f)), (0.6f, Color.White.WithAlpha(0.45f)), (1f, Color.White.WithAlpha(0f)));

    /// <summary>Builds one fire standing on <paramref name="position"/>, <paramref name="scale"/> times a two-metre fire, unlit until its site lights it.</summary>
    public static FireHandler Build(SceneObject parent, string name, Vector3 position, float scale, float difficulty, AudioClip crackle)
    {
        var fire = parent.Scene.CreateObject(name, parent.Transform);
        fire.Layer = GameLayers.Fire;
        fire.Transform.Position = position;
        fire.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2.2f, 2.6f, 2.2f) * scale;
            c.Center = new Vector3(0f, 1.2f * scale, 0f);
        });
        var flames = Emitter(fire, "FireMain", new Vector3(0f, 0.1f, 0f), e =>
        {
            e.EmissionRate = 26f * scale;
            e.Capacity = (int)(40 * scale) + 8;
            e.StartLifetime = new ParticleRange(0.7f, 1.2f);
            e.StartSpeed = new ParticleRange(1.2f * scale, 2.6f * scale);
            e.StartSize = new ParticleRange(1.3f * scale, 2.1f * scale);
            e.SizeOverLife = new ParticleCurve((0f, 0.5f), (0.3f, 1f), (1f, 0.3f));
            e.ConeAngle = 12f;
            e.ConeRadius = 0.7f * scale;
            e.GravityModifier = -0.15f;
            e.StartRotation = new ParticleRange(0f, 360f);
            e.Spin = new ParticleRange(-90f, 90f);
            e.StartColor = Flame;
            e.ColorOverLife = FlameFade;
            e.Blend = ParticleBlend.Additive;
        });
        var glow = Emitter(fire, "FireGlow", new Vector3(0f, 0.08f, 0f), e =>
        {
            e.EmissionRate = 9f;
            e.Capacity = 10;
            e.StartLifetime = new ParticleRange(0.35f, 0.7f);
            e.StartSpeed = 0f;
            e.StartSize = new ParticleRange(6f * scale, 8.5f * scale);
            e.StartRotation = new ParticleRange(0f, 360f);
            e.StartColor = Light;
            e.ColorOverLife = LightFlicker;
            e.Blend = ParticleBlend.Additive;
            e.Alignment = ParticleAlignment.Horizontal;
        });
        var smoke = Emitter(fire, "FireSmoke", new Vector3(0f, 1.6f * scale, 0f), e =>
        {
            e.EmissionRate = 4f * scale;
            e.Capacity = (int)(30 * scale) + 6;
            e.StartLifetime = new ParticleRange(4f, 6f);
            e.StartSpeed = new ParticleRange(1.5f, 2.5f);
            e.StartSize = new ParticleRange(1.4f * scale, 2f * scale);
            e.SizeOverLife = ParticleCurve.Linear(0.8f, 3.5f);
            e.StartRotation = new ParticleRange(0f, 360f);
            e.Spin = new ParticleRange(-20f, 20f);
            e.StartColor = Soot;
            e.ColorOverLife = SmokeFade;
            e.ConeAngle = 20f;
            e.GravityModifier = -0.07f;
            e.Drag = 0.2f;
            e.SimulationSpace = ParticleSpace.World;
        });
        var sound = fire.AddComponent<AudioSource>(s =>
        {
            s.Clip = crackle;
            s.Loop = true;
            s.Spatial = true;
        });
        return fire.AddComponent<FireHandler>(f =>
        {
            f.FireMain = flames;
            f.FireGlow = glow;
            f.FireSmoke = smoke;
            f.CrackleSource = sound;
            f.Difficulty = difficulty;
        });
    }

    /// <summary>An emitter on a child pointed straight up.</summary>
    private static ParticleEmitter Emitter(SceneObject fire, string name, Vector3 localPosition, Action<ParticleEmitter> configure)
    {
        var holder = fire.Scene.CreateObject(name, fire.Transform);
        // On the fire's layer, so the smoke is drawn as far as the view reaches and guides the truck in.
        holder.Layer = GameLayers.Fire;
        holder.Transform.LocalPosition = localPosition;
        holder.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        return holder.AddComponent(configure);
    }
}
