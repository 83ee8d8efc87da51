/*
 * Checks how many particles an emitter holds, and where it puts them, as frames are stepped by
 * hand. Each test builds a ParticleScene, configures emitters through its callback, steps whole
 * frames of 1/60 s with Seconds and then reads the emitter's state. The fixture gives particles a
 * 100 s lifetime and no speed, so unless a test shortens the lifetime, stops or disables the
 * emitter or fills its pool, the live count equals the number emitted. The callback runs after
 * those defaults are set and can override them.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Tests.Scenes;

namespace Quellary.Engine.Tests.Particles;

public class EmissionTests
{
    /// <summary>
    /// At a rate of 7.5 a frame earns only 0.125 of a particle, so the remainder has to carry over
    /// between frames: 120 frames x 0.125 = 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 2f, 60)]
    [InlineData(7.5f, 2f, 15)]
    [InlineData(0f, 1f, 0)]
    public void An_emitter_puts_out_its_rate_times_the_time_played(float rate, float seconds, int expected)
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e => e.EmissionRate = rate);

        scene.Seconds(seconds);

        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void A_rate_set_while_playing_takes_over_from_the_next_frame()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e => e.EmissionRate = 10f);

        scene.Seconds(1f);
        emitter.EmissionRate = 50f;
        scene.Seconds(1f);

        // The first second gives 10 and the second gives 50. A new rate applied to the whole time
        // played would give 100 instead.
        Assert.Equal(60, emitter.ParticleCount);
    }

    [Fact]
    public void Stopped_particles_live_out_their_lives_and_play_starts_again()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 20f;
            e.StartLifetime = 1f;
        });
        // Ten particles come out over this half second, so their ages are spread between 0 and 0.5
        // s when the emitter stops.
        scene.Seconds(0.5f);
        emitter.Stop();
        var atStop = emitter.ParticleCount;

        // One second after the start the oldest particles are at the end of their 1 s life while
        // the youngest have half of it left, hence a range and not an exact count.
        scene.Seconds(0.5f);
        Assert.InRange(emitter.ParticleCount, 1, atStop);
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive, "particles still alive keep a stopped emitter alive");

        // This makes 1.1 s since the stop, longer than the 1 s lifetime, so even the last particle
        // emitted has expired.
        scene.Seconds(0.6f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);

        emitter.Play();
        // Half a second is shorter than the lifetime, so none of the new particles has died and
        // the count is exactly 20 x 0.5.
        scene.Seconds(0.5f);
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stop_and_play_reach_child_emitters_when_asked(bool withChildren, bool childStillPlays)
    {
        var scene = new ParticleScene();
        var parent = scene.Emitter(e => e.EmissionRate = 10f, name: "parent");
        var child = scene.Emitter(e => e.EmissionRate = 10f, parent: parent.Transform, name: "child");
        // The third level shows that the flag reaches the whole subtree and not just direct
        // children.
        var grandchild = scene.Emitter(e => e.EmissionRate = 10f, parent: child.Transform, name: "grandchild");
        scene.Seconds(0.5f);

        parent.Stop(withChildren);
        scene.Seconds(0.5f);

        Assert.False(parent.IsPlaying);
        Assert.Equal(childStillPlays, child.IsPlaying);
        Assert.Equal(childStillPlays, grandchild.IsPlaying);
        Assert.Equal(5, parent.ParticleCount);
        // Each emitter had 5 at the stop. One that plays on adds 5 in the next half second, and a
        // stopped one keeps its 5 because they live 100 s.
        Assert.Equal(childStillPlays ? 10 : 5, grandchild.ParticleCount);

        parent.Play(withChildren: true);
        Assert.True(grandchild.IsPlaying);
    }

    /// <summary>
    /// Looping for 2.4 s starts cycles at 0, 1 and 2 s, so the burst of 20 fires three times. The
    /// burst of 5 fires at 0.5 and 1.5 s but not yet at 2.5 s: 60 + 10 = 70. A one-shot fires each
    /// burst once, 20 + 5.
    /// </summary>
    [Theory]
    [InlineData(false, 2.4f, 25)]
    [InlineData(true, 2.4f, 70)]
    [InlineData(true, 0.4f, 20)]
    public void Bursts_fire_once_per_cycle_at_their_time(bool looping, float seconds, int expected)
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.Duration = 1f;
            e.Looping = looping;
            e.Bursts.Add(new ParticleBurst(0f, 20));
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
        });

        scene.Seconds(seconds);

        Assert.Equal(expected, emitter.ParticleCount);
        // After 2.4 s the one-shot is past its 1 s duration and has stopped by itself, while the
        // looping emitter plays on.
        Assert.Equal(looping, emitter.IsPlaying);
    }

    [Fact]
    public void Playing_a_one_shot_again_restarts_its_bursts()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.Looping = false;
            // Without this the emitter could start on its own, and the first Play below would not
            // be the one that starts the bursts.
            e.PlayOnAwake = false;
            e.Bursts.Add(new ParticleBurst(0f, 8));
        });

        emitter.Play();
        scene.Seconds(0.1f);
        // The burst at time 0 can fire again only if Play rewinds the emitter's clock. The first 8
        // particles are still alive, so the total is 16.
        emitter.Play();
        scene.Seconds(0.1f);

        Assert.Equal(16, emitter.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_the_live_particles()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            // Replaces the fixture's 10,000. The burst alone asks for 100, so the pool is full
            // from the start, and neither the rate nor the direct Emit can add to it.
            e.Capacity = 16;
            e.EmissionRate = 100f;
            e.Bursts.Add(new ParticleBurst(0f, 100));
        });

        scene.Seconds(1f);
        emitter.Emit(5);

        Assert.Equal(16, emitter.ParticleCount);
        Assert.Equal(16, emitter.Particles.Length);
    }

    [Fact]
    public void Particles_of_a_disabled_emitter_vanish_and_a_paused_game_freezes_them()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e => e.EmissionRate = 10f);
        scene.Seconds(1f);

        // The 60 frames still run, but with no scaled time passing. An emitter that ignored the
        // scale would reach 20.
        scene.World.Context.Time.TimeScale = 0f;
        scene.Seconds(1f);
        Assert.Equal(10, emitter.ParticleCount);

        // Time runs again before the object is disabled, so the pause cannot be what affects the
        // count.
        scene.World.Context.Time.TimeScale = 1f;
        emitter.SceneObject.SetActive(false);
        scene.Seconds(0.5f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(0, scene.Simulation.LiveParticles);
    }

    [Theory]
    [InlineData(ParticleSpace.Local)]
    [InlineData(ParticleSpace.World)]
    public void Emit_at_puts_particles_at_the_world_point_in_either_space(ParticleSpace space)
    {
        var scene = new ParticleScene();
        var target = new Vector3(3f, 4f, 5f);
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.SimulationSpace = space;
        }, new Vector3(-2f, 1f, 0f));
        // With the emitter both moved and turned, its local coordinates differ from world ones,
        // and a target stored without conversion would end up elsewhere.
        emitter.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        emitter.EmitAt(target);
        scene.Seconds(ParticleScene.Frame);

        // SimulationMatrix takes a stored position to world space whichever space is in use, so
        // one check serves both cases.
        VectorAssert.Near(target, Vector3.Transform(Assert.Single(emitter.Particles.ToArray()).Position, emitter.SimulationMatrix));
    }

    [Fact]
    public void UnseededEmittersRepeatFromRunToRunDifferFromEachOtherAndLeaveTheGamesRandomAlone()
    {
        // Each run builds its own scene, so equal results come from repeatable seeding and not
        // from shared emitters.
        static (Vector3[] First, Vector3[] Second, int NextRandom) Run()
        {
            var scene = new ParticleScene();
            var emitters = new[] { 0, 1 }.Select(i => scene.Emitter(e =>
            {
                // Overrides the fixture's seed of 7, which would give both emitters the same one.
                e.Seed = 0;
                e.EmissionRate = 0f;
                // Random directions show up in the velocities only when there is speed. At the
                // fixture's speed of 0 both emitters would give equal, zero velocities.
                e.StartSpeed = 5f;
                e.ConeAngle = 90f;
            })).ToArray();
            foreach (var emitter in emitters)
            {
                emitter.Emit(5);
            }
            return (emitters[0].Particles.ToArray().Select(p => p.Velocity).ToArray(),
                emitters[1].Particles.ToArray().Select(p => p.Velocity).ToArray(), scene.World.Context.Random.Next());
        }

        var one = Run();
        var two = Run();

        Assert.Equal(one.First, two.First);
        Assert.NotEqual(one.First, one.Second);
        // A fresh context's first number matches only if emitting drew nothing from the game's
        // generator.
        Assert.Equal(new EngineContext().Random.Next(), one.NextRandom);
    }
}
