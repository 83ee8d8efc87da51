/*
 * Checks how particles move and change after they are emitted: the space they are simulated in,
 * gravity, drag, curves over life and the spread of the cone. The tests turn the emission rate off
 * and call Emit themselves, so the age of each particle is known. Expected values follow the
 * simulation's frame-by-frame sums at 1/60 s, not the exact continuous formulas, so changing the
 * frame length or the integration order changes them.
 */
using System.Numerics;
using CsCheck;
using Quellary.Engine.Particles;
using Quellary.Engine.Tests.Scenes;

namespace Quellary.Engine.Tests.Particles;

public class MotionTests
{
    [Theory]
    [InlineData(ParticleSpace.Local, 10f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_travel_with_the_emitter_and_world_particles_stay_behind(ParticleSpace space, float expectedX)
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.SimulationSpace = space;
        });
        // Emitted while the emitter is still at the origin, which is where a world-space particle
        // has to remain.
        emitter.Emit(1);

        for (var frame = 1; frame <= 60; frame++)
        {
            // The emitter moves before each step, so the last step sees it at x = 10.
            emitter.Transform.Position = new Vector3(10f * frame / 60f, 0f, 0f);
            scene.Seconds(ParticleScene.Frame);
        }

        var world = Vector3.Transform(emitter.Particles[0].Position, emitter.SimulationMatrix);
        VectorAssert.Near(new Vector3(expectedX, 0f, 0f), world, 1e-3f);
        Assert.InRange(emitter.BoundsCentre.X, expectedX - 0.01f, expectedX + 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-0.2f)]
    public void Gravity_pulls_by_the_modifiers_share_of_the_worlds_gravity(float modifier)
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            // A negative share makes the particle rise: -0.2 gives a velocity of +1.962 m/s and a
            // height of about 0.997 m after one second.
            e.GravityModifier = modifier;
        });
        emitter.Emit(1);

        scene.Seconds(1f);

        var p = emitter.Particles[0];
        Assert.Equal(-9.81f * modifier, p.Velocity.Y, 3);
        // Velocity first, then position, over 60 frames: g t² (60 x 61 / 2) / 60², a little beyond the exact half g t².
        Assert.Equal(-9.81f * modifier * 61f / 120f, p.Position.Y, 3);
    }

    [Fact]
    public void Drag_slows_particles_down()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            e.StartSpeed = 10f;
            // A zero cone sends the particle straight along the unturned emitter's +Z, so
            // Velocity.Z holds its whole speed.
            e.ConeAngle = 0f;
            // About 3.65 m/s is left after 60 frames, where continuous decay would leave 3.68, so
            // the check also pins the per-frame form.
            e.Drag = 1f;
        });
        emitter.Emit(1);

        scene.Seconds(1f);

        // (1 - 1/60)^60 of the speed is left.
        Assert.Equal(10f * MathF.Pow(1f - 1f / 60f, 60f), emitter.Particles[0].Velocity.Z, 3);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var scene = new ParticleScene();
        var emitter = scene.Emitter(e =>
        {
            e.EmissionRate = 0f;
            // One second is half of this life. The size curve is then at 2, which multiplies the
            // start size of 2 to 4, and the fade halves alpha while green keeps its 0.5.
            e.StartLifetime = 2f;
            e.StartSize = 2f;
            e.StartColor = new Engine.Rendering.Color(1f, 0.5f, 0f);
            e.SizeOverLife = ParticleCurve.Linear(1f, 3f);
            e.ColorOverLife = ParticleGradient.FadeOut;
        });
        emitter.Emit(1);

        scene.Seconds(1f);

        var p = emitter.Particles[0];
        Assert.Equal(0.5f, p.LifeFraction, 2);
        Assert.Equal(4f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 3);
    }

    [Fact]
    public void Emitted_directions_stay_inside_the_cone()
    {
        Gen.Select(Gen.Float[0f, 180f], Gen.Int[1, 1_000_000], Gen.Float[0f, 360f]).Sample((angle, seed, yaw) =>
        {
            var scene = new ParticleScene();
            var emitter = scene.Emitter(e =>
            {
                e.EmissionRate = 0f;
                e.StartSpeed = 1f;
                e.ConeAngle = angle;
                e.Seed = seed;
                // In world space the velocities can be compared directly with the transform's
                // forward direction.
                e.SimulationSpace = ParticleSpace.World;
            });
            emitter.Transform.EulerAngles = new Vector3(30f, yaw, 0f);
            emitter.Emit(20);
            var forward = emitter.Transform.Forward;
            foreach (var p in emitter.Particles)
            {
                // Rounding can push the dot product just past 1, where Acos returns NaN and the
                // comparison below would fail.
                var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), forward), -1f, 1f)) * 180f / MathF.PI;
                // Acos is steep near 1: a dot product one float step too small already reads as
                // 0.02°, so a cone of 0° needs this slack.
                Assert.True(off <= angle + 0.05f, $"{off}° off the axis of a {angle}° cone");
            }
        }, iter: 200);
    }
}
