/*
 * Runs the particle effect templates in a small scene with one flat road and checks how they
 * behave over time. The constructor builds the scene, the loop and the road; each test then places
 * an effect with Make, advances fixed frames with Step, and looks at particle counts, positions
 * and collisions. Sparks need an explicit Play, while the other effects start by themselves once
 * made.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Effects;

namespace Quellary.Game.Tests.Effects;

public sealed class EffectTemplateTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineContext _context = new();
    private readonly Engine.Scene.Scene _scene;
    private readonly EngineLoop _loop;

    public EffectTemplateTests()
    {
        _scene = _context.Scenes.LoadEmpty("effects");
        _loop = new EngineLoop(_context);
        var ground = _scene.CreateObject("road");
        ground.Layer = GameLayers.Road;
        // The box is 1 high and centred at -0.5, so the road surface lies at y = 0, the height the
        // tests measure from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
    }

    public void Dispose() => _scene.Teardown();

    private void Step(float seconds)
    {
        // Rounding keeps a quotient such as 29.9999 from losing a frame: 0.5 s gives 30 frames,
        // and Step(Frame) gives exactly one.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    private SceneObject Make(Prefab template, Vector3 position)
    {
        var effect = _scene.Instantiate(template);
        effect.Transform.Position = position;
        return effect;
    }

    /// <summary>
    /// Adds up all emitters of the effect, so 0 means that every part of it has died out.
    /// </summary>
    private static int LiveIn(SceneObject root) => root.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount);

    [Fact]
    public void Sparks_wait_stopped_until_played_then_shower_and_bounce_off_the_road_and_die_out()
    {
        var sparks = Make(EffectTemplates.Sparks, new Vector3(0f, 0.6f, 0f));
        // Half a second without Play shows that the sparks do not start on their own.
        Step(0.5f);
        Assert.Equal(0, LiveIn(sparks));

        sparks.GetComponent<ParticleEmitter>()!.Play(withChildren: true);
        Step(Frame);
        var emitters = sparks.GetComponentsInChildren<ParticleEmitter>();
        Assert.All(emitters, e => Assert.True(e.ParticleCount > 0, $"{e.SceneObject.Name} emitted nothing"));

        var bounced = 0;
        for (var i = 0; i < 30; i++)
        {
            Step(Frame);
            // Collisions are added up over half a second, as the frame in which a spark first
            // lands is not fixed. Only the first emitter is watched.
            bounced += emitters[0].CollisionEvents.Length;
        }
        Assert.True(bounced > 0, "no spark reached the road");

        Step(1f);
        Assert.Equal(0, LiveIn(sparks));
    }

    [Fact]
    public void Smoke_follows_the_rate_and_start_colour_the_car_sets()
    {
        // The emitter is set up before the first step, so no particle is born with the template's
        // own rate or colour.
        var smoke = Make(EffectTemplates.Smoke, new Vector3(0f, 1f, 0f)).GetComponent<ParticleEmitter>()!;
        smoke.EmissionRate = 1.6f;
        var grey = new Engine.Rendering.Color(0.4f, 0.4f, 0.4f);
        smoke.StartColor = grey;

        Step(2.5f);

        // 1.6 per second over 2.5 s makes 4, which also requires that none has died by then.
        Assert.Equal(4, smoke.ParticleCount);
        // Particles may darken with age but not grow brighter than the colour set; the small
        // margin absorbs float rounding.
        Assert.All(smoke.Particles.ToArray(), p => Assert.True(p.Color.R <= 0.4f + 1e-4f, "smoke takes the start colour set"));
        Assert.True(smoke.BoundsCentre.Y > 1f, "smoke rises");
    }

    [Fact]
    public void Fire_burns_at_its_rate_with_flickers_embers_and_smoke()
    {
        var fire = Make(EffectTemplates.Fire, new Vector3(0f, 1.5f, 0f));
        // Turned before the first step, so every particle leaves in this orientation.
        fire.Transform.EulerAngles = new Vector3(-90f, 180f, 0f);
        fire.GetComponent<ParticleEmitter>()!.EmissionRate = 7.5f;

        Step(2f);

        var emitters = fire.GetComponentsInChildren<ParticleEmitter>();
        // Fixing the count first also keeps the checks below from passing on an empty list.
        Assert.Equal(4, emitters.Count);
        Assert.All(emitters, e => Assert.True(e.ParticleCount > 0, $"{e.SceneObject.Name} is not burning"));
        // The effect sits at 1.5, so the centre of each emitter's particles must have moved above
        // its source.
        Assert.All(emitters, e => Assert.True(e.BoundsCentre.Y > 1.5f, $"{e.SceneObject.Name} does not rise"));
    }

    [Fact]
    public void An_explosion_goes_off_once_when_made_and_its_debris_lands_on_the_road()
    {
        var explosion = Make(EffectTemplates.Explosion, new Vector3(0f, 0.5f, 0f));

        Step(0.2f);
        // Nothing called Play, so more than 50 particles after 12 frames must come from a burst
        // that starts by itself.
        Assert.True(LiveIn(explosion) > 50, "the explosion should burst when made");
        // Found by the child's name, so renaming Debris in the template breaks this test.
        var debris = explosion.Transform.Find("Debris")!.SceneObject.GetComponent<ParticleEmitter>()!;
        var hits = 0;
        for (var i = 0; i < 180; i++)
        {
            Step(Frame);
            hits += debris.CollisionEvents.Length;
        }
        Assert.True(hits > 0, "debris should hit the road");
        // The surface is at 0; a tenth of a unit is allowed for debris that sinks in slightly as
        // it lands.
        Assert.All(debris.Particles.ToArray(), p => Assert.True(p.Position.Y > -0.1f, $"debris under the road at {p.Position}"));

        Step(5f);
        Assert.Equal(0, LiveIn(explosion));
        // Having no particles is not enough: an emitter still playing could burst again, so each
        // must have stopped as well.
        Assert.All(explosion.GetComponentsInChildren<ParticleEmitter>(), e => Assert.False(e.IsPlaying));
    }
}
