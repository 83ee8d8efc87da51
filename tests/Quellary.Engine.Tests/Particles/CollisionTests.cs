/*
 * Runs particle emitters above box colliders and checks which hits are reported, to whom, and how
 * many collision tests are spent. Downpour builds the common scene and hands back recorders on
 * both the emitter and the box. The tests then emit a fixed number of particles, advance the scene
 * and read the recorders. The emission rate is 0, so every particle comes from an explicit Emit or
 * EmitAt call and the counts are exact.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Tests.Scenes;

namespace Quellary.Engine.Tests.Particles;

public class CollisionTests
{
    private static readonly Vector3 BoxCentre = new(0f, 0f, 0f);
    /// <summary>
    /// The box is 1 m high around the origin, so its top face is at y = 0.5, the height at which
    /// hits are expected.
    /// </summary>
    private static readonly Vector3 BoxSize = new(4f, 1f, 4f);

    /// <summary>An emitter 5 m above a box on the Buildings layer, shooting straight down at 10 m/s.</summary>
    private static (ParticleScene Scene, ParticleEmitter Emitter, HitRecorder OnEmitter, HitRecorder OnBox, BoxCollider Box) Downpour(int mask, Action<ParticleEmitter>? configure = null)
    {
        var scene = new ParticleScene();
        var box = scene.Box(BoxCentre, BoxSize, TestLayers.Buildings);
        var onBox = box.SceneObject.AddComponent<HitRecorder>();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.StartSpeed = 10f;
            e.ConeAngle = 0f;
            e.Bounce = 0f;
            e.CollisionEnabled = true;
            e.CollisionLayers = mask;
            e.SimulationSpace = ParticleSpace.World;
            // Runs after the defaults above, so a test can override any of them.
            configure?.Invoke(e);
        }, new Vector3(0f, 5f, 0f));
        emitter.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var onEmitter = emitter.SceneObject.AddComponent<HitRecorder>();
        return (scene, emitter, onEmitter, onBox, box);
    }

    [Fact]
    public void A_hit_on_a_layer_of_the_mask_is_reported_to_both_sides_with_its_point_normal_and_velocity()
    {
        var (scene, emitter, onEmitter, onBox, box) = Downpour(1 << TestLayers.Buildings);
        emitter.Emit(3);

        // At 10 m/s the 4.5 m down to the box take about 0.45 s, so one second covers the hit and
        // some time after it.
        scene.Seconds(1f);

        Assert.Equal(3, onEmitter.Collisions.Count);
        foreach (var (other, hit) in onEmitter.Collisions)
        {
            Assert.Same(box.SceneObject, other);
            Assert.Same(box, hit.Collider);
            Assert.Equal(0.5f, hit.Point.Y, 3);
            VectorAssert.Near(Vector3.UnitY, hit.Normal);
            Assert.True(hit.Velocity.Y < -9f, $"the particle was falling at {hit.Velocity}");
        }
        // The two sides are told differently: the emitter's recorder gets one entry per particle,
        // the box one report carrying the count.
        var report = Assert.Single(onBox.HitReports);
        Assert.Same(emitter, report.Emitter);
        Assert.Equal(3, report.Count);
        foreach (var p in emitter.Particles)
        {
            // A particle that missed would be near 5 - 10 = -5 after one second, so this limit
            // separates resting from falling through.
            Assert.True(p.Position.Y > -4.6f, "a particle that hit stays on top of the box");
        }
    }

    [Fact]
    public void Layers_outside_the_mask_are_not_hit()
    {
        var (scene, emitter, onEmitter, onBox, _) = Downpour(1 << TestLayers.Road);
        emitter.Emit(3);

        scene.Seconds(1f);

        Assert.Empty(onEmitter.Collisions);
        Assert.Empty(onBox.HitReports);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position.Y < -4f, "the particles fell through the box"));
    }

    [Fact]
    public void Reports_group_hits_by_the_object_hit()
    {
        var (scene, emitter, onEmitter, onBox, _) = Downpour(1 << TestLayers.Buildings, e => e.ConeRadius = 0f);
        var second = scene.Box(new Vector3(10f, 0f, 0f), BoxSize, TestLayers.Buildings);
        var onSecond = second.SceneObject.AddComponent<HitRecorder>();
        emitter.Emit(2);
        // The boxes span x from -2 to 2 and from 8 to 12, so each pair of particles comes down on
        // its own box.
        emitter.EmitAt(new Vector3(10f, 5f, 0f), 2);

        scene.Seconds(1f);

        Assert.Equal(4, onEmitter.Collisions.Count);
        Assert.Equal(2, Assert.Single(onBox.HitReports).Count);
        Assert.Equal(2, Assert.Single(onSecond.HitReports).Count);
    }

    [Fact]
    public void A_full_lifetime_loss_retires_a_particle_where_it_hits()
    {
        var (scene, emitter, onEmitter, _, _) = Downpour(1 << TestLayers.Buildings, e => e.CollisionLifetimeLoss = 1f);
        emitter.Emit(5);

        scene.Seconds(1f);

        Assert.Equal(5, onEmitter.Collisions.Count);
        // The hit is still reported, although it uses up the particle's whole lifetime.
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_bouncing_particle_leaves_the_surface_upward()
    {
        var (scene, emitter, onEmitter, _, _) = Downpour(1 << TestLayers.Buildings, e => e.Bounce = 0.5f);
        emitter.Emit(1);

        // Stepping one frame at a time stops at the frame of the hit, before further motion can
        // change the velocity. The 10 m/s fall times the bounce of 0.5 gives about 5 m/s upward.
        while (onEmitter.Collisions.Count == 0)
        {
            scene.Seconds(ParticleScene.Frame);
        }

        Assert.InRange(emitter.Particles[0].Velocity.Y, 4f, 6f);
    }

    [Fact]
    public void A_budget_of_tests_lets_particles_take_turns_without_any_falling_through()
    {
        var (scene, emitter, onEmitter, _, _) = Downpour(1 << TestLayers.Buildings, e =>
        {
            // Ten tests for 100 particles mean that one round takes ten frames, so a particle must
            // not lose track of the stretch it crossed while waiting its turn.
            e.MaxCollisionQueriesPerFrame = 10;
            e.StartSpeed = 30f;
            // Stays within the box's half width of 2 m, so all the particles start above the box.
            e.ConeRadius = 1.5f;
        });
        emitter.Emit(100);

        var most = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Seconds(ParticleScene.Frame);
            most = Math.Max(most, emitter.CollisionQueriesLastFrame);
        }

        // The peak equals the limit, which shows that the budget was both used up and kept in
        // every frame.
        Assert.Equal(10, most);
        Assert.Equal(100, onEmitter.Collisions.Count);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Position.Y > -4.6f, $"a particle fell through to {p.Position}"));
    }

    [Fact]
    public void The_scenes_budget_is_shared_by_its_emitters()
    {
        var (scene, first, _, _, _) = Downpour(1 << TestLayers.Buildings);
        var second = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.StartSpeed = 10f;
            e.CollisionEnabled = true;
        }, new Vector3(0f, 5f, 0f));
        // The first emitter wants 40 tests and gets them, which leaves 50 - 40 = 10 for the
        // second. The budget is spent in turn, not split evenly.
        scene.Simulation.CollisionQueryBudget = 50;
        first.Emit(40);
        second.Emit(40);

        scene.Seconds(ParticleScene.Frame);

        Assert.Equal(40, first.CollisionQueriesLastFrame);
        Assert.Equal(10, second.CollisionQueriesLastFrame);
        Assert.Equal(50, scene.Simulation.CollisionQueriesLastFrame);
    }
}
