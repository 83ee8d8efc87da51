/*
 * Checks how a single RigidBody answers to forces, torques, constraints, drag, its centre of mass,
 * explosions, kinematic moves and broken velocities, and that the engine loop steps physics at a
 * fixed rate. Each test makes a fresh PhysicsFixture, often with FloatingBox for a body free of
 * gravity, so the expected numbers follow from mass, inertia and the 0.02 s step alone. Some
 * results are read straight after the call and others only after a step, and that difference is
 * part of what is tested.
 */
using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The three unequal sides give a different moment of inertia about each axis, so a mixed-up
    /// axis shows in the results. Gravity is off, so only what the test applies changes the
    /// velocity.
    /// </summary>
    private static RigidBody FloatingBox(PhysicsFixture world, float mass = 4f)
    {
        var body = world.Box("box", new Vector3(0f, 10f, 0f), new Vector3(1f, 2f, 3f), mass);
        body.UseGravity = false;
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 20 N on 4 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.4f)]     // 20 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]            // 20 N·s on 4 kg
    [InlineData(ForceMode.VelocityChange, 20f)]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float expectedSpeed)
    {
        var world = new PhysicsFixture();
        var body = FloatingBox(world);

        body.AddForce(new Vector3(20f, 0f, 0f), mode);
        world.Step();

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // A second step with no new force must leave the speed alone; a force kept from the first
        // step would double it, for instance from 0.1 to 0.2 m/s.
        world.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void A_force_at_an_offset_point_also_spins_the_body_and_torque_uses_the_inertia()
    {
        var world = new PhysicsFixture();
        var body = FloatingBox(world, 12f);
        // For a solid box the moment about an axis is mass / 12 times the sum of the squares of
        // the other two sides. With 12 kg and sides 1, 2, 3 that gives (13, 10, 5).
        Assert.Equal(new Vector3((4f + 9f) / 12f * 12f, (1f + 9f) / 12f * 12f, (1f + 4f) / 12f * 12f), body.InertiaTensor);

        body.AddForceAtPosition(new Vector3(0f, 0f, 12f), body.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        Assert.Equal(1f, body.Velocity.Z, 4);
        // r × F = (1,0,0) × (0,0,12) = (0,-12,0); inertia about Y is 10.
        Assert.Equal(-1.2f, body.AngularVelocity.Y, 4);

        // Clears the spin from the first impulse so that the next result stands alone: 13 N·m·s
        // over a moment of 13 about X gives 1 rad/s.
        body.AngularVelocity = Vector3.Zero;
        body.AddTorque(new Vector3(13f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(1f, body.AngularVelocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var body = world.Box("box", new Vector3(0f, 3f, 0f), Vector3.One, 2f);
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;

        // The upward 50 m/s must be discarded along with gravity, while the free X axis keeps its
        // 2 m/s and travels 2 m in one second.
        body.AddForce(new Vector3(2f, 50f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        world.StepSeconds(1f);

        Assert.Equal(3f, body.Position.Y, 4);
        Assert.Equal(2f, body.Position.X, 2);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void Drag_slows_and_a_centre_of_mass_set_by_hand_is_kept()
    {
        var world = new PhysicsFixture();
        var body = FloatingBox(world);
        body.Drag = 1f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        world.StepSeconds(1f);
        // Each step divides the velocity by 1 + drag * 0.02 = 1.02, which over 50 steps leaves
        // about 3.715 m/s. The smooth decay 10 / e would give 3.679, so three decimals tell the
        // two apart.
        Assert.Equal(10f / MathF.Pow(1.02f, 50f), body.Velocity.X, 3);

        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        body.CenterOfMass -= new Vector3(0f, 0.15f, 0f);
        Assert.Equal(new Vector3(0f, -0.15f, 0f), body.CenterOfMass);
        Assert.Equal(new Vector3(body.Position.X, 9.85f, 0f), body.WorldCenterOfMass);
        body.ResetCenterOfMass();
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_weaker_with_distance_and_not_beyond_its_radius()
    {
        var world = new PhysicsFixture();
        var near = world.Sphere("near", new Vector3(2f, 0f, 0f), 0.5f, 1f);
        var far = world.Sphere("far", new Vector3(-6f, 0f, 0f), 0.5f, 1f);
        var outside = world.Sphere("outside", new Vector3(0f, 0f, 20f), 0.5f, 1f);
        foreach (var body in new[] { near, far, outside })
        {
            body.UseGravity = false;
            body.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }

        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f);
        // The falloff is measured to the nearest point of the sphere, not its centre: 2 - 0.5 =
        // 1.5 m of a 10 m radius leaves 85 % of the impulse, or 85 m/s for 1 kg.
        Assert.Equal(100f * (1f - 1.5f / 10f), near.Velocity.Length(), 2);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_pushes_a_dynamic_one()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var pusher = world.Box("pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, 1000f);
        pusher.IsKinematic = true;
        var crate = world.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        world.StepSeconds(0.5f);

        // Moves 0.04 m per step, which over 0.02 s makes the 2 m/s expected of the kinematic body
        // below. It ends at x = 2 with its face at 2.5, so a crate of half width 0.5 must have
        // been pushed to about 3.
        for (var i = 1; i <= 100; i++)
        {
            pusher.MovePosition(new Vector3(-2f + i * 0.04f, 0.5f, 0f));
            world.Step();
        }

        Assert.Equal(2f, pusher.Position.X, 3);
        Assert.True(crate.Position.X > 2.9f, $"the crate was left at {crate.Position.X}");
        Assert.Equal(2f, pusher.Velocity.X, 2);
    }

    [Fact]
    public void A_non_finite_velocity_is_reset_and_logged_once()
    {
        var world = new PhysicsFixture();
        var sink = new MemoryLogSink();
        world.Context.Log.AddSink(sink);
        var body = FloatingBox(world);
        world.Step();
        var before = body.Position;

        // Each bad value gets a step of its own, NaN in the linear and infinity in the angular
        // velocity. Both must be cleared before they reach the position or rotation, yet the two
        // together may log only one line.
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        world.Step();
        body.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        world.Step();

        Assert.Equal(before, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(ShapeFinite(body.Rotation));
        Assert.Single(sink.Lines, l => l.Message.Contains("non-finite", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_loop_steps_the_active_scenes_world_at_the_fixed_rate()
    {
        var world = new PhysicsFixture();
        var ball = world.Sphere("ball", new Vector3(0f, 100f, 0f), 0.5f);

        // Sixty frames of 1/60 s make one second, which must come out as 50 steps of 0.02 s, not
        // one step per frame.
        for (var i = 0; i < 60; i++)
        {
            world.Loop.RunFrame(1f / 60f);
        }

        Assert.Equal(50, world.World.StepCount);
        Assert.Equal(-9.81f, ball.Velocity.Y, 1);
    }

    private static bool ShapeFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
