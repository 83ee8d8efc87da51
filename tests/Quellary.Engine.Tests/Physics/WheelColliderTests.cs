/*
 * Checks WheelCollider by driving a simulated car over flat ground and comparing what it does with
 * hand-worked mechanics. Car builds the body and its four wheels in a fresh PhysicsFixture, the
 * test steps the world for a set time, and the assertions read the body's position and velocity
 * and the wheels' ground state. RestHeight supplies the height at which springs balance weight,
 * both as an expected result and as a starting position that avoids a drop. Results are compared
 * within tolerances because they come out of a stepped simulation.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class WheelColliderTests
{
    private const float Mass = 1200f;
    private const float MountHeight = -0.3f;

    /// <summary>A box body on four wheels; the body's collider is small and high so only the wheels touch the ground.</summary>
    private static (RigidBody Body, WheelCollider[] Wheels) Car(PhysicsFixture world, Vector3 position, Action<WheelCollider>? configure = null)
    {
        // The collider is centred on the body with its underside 0.2 m below it, while the resting
        // body sits about 0.78 m up, so the box stays clear of the ground.
        var car = world.Scene.CreateObject("car");
        car.Transform.Position = position;
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.4f, 4f));
        var body = car.AddComponent<RigidBody>(b => b.Mass = Mass);
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var wheelObject = world.Scene.CreateObject($"wheel{i}", car.Transform);
            // Even indices go left and odd ones right, and the first two are at the front: 0 is
            // front left, 1 front right, 2 rear left and 3 rear right. The steering test relies on
            // this order.
            wheelObject.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, MountHeight, i < 2 ? 1.5f : -1.5f);
            wheels[i] = wheelObject.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.4f;
                w.SuspensionDistance = 0.3f;
                w.Spring = 40000f;
                w.Damper = 5000f;
                w.TargetPosition = 0.5f;
                // Runs after the shared values are set, so a test can override any of them.
                configure?.Invoke(w);
            });
        }
        return (body, wheels);
    }

    /// <summary>
    /// For 1200 kg at 9.81 the compression is 0.15 + 2943 / 40000 = 0.2236 m, which leaves 0.0764 m
    /// of travel. Adding the 0.4 m radius and the 0.3 m from mount to body gives about 0.776 m. The
    /// clamp at zero covers a load that uses up the whole travel.
    /// </summary>
    private static float RestHeight(float gravity = 9.81f)
    {
        // Each wheel carries a quarter of the weight: Spring × (compression − half the travel) = m g / 4.
        var compression = 0.5f * 0.3f + Mass * gravity / 4f / 40000f;
        return MathF.Max(0f, 0.3f - compression) + 0.4f - MountHeight;
    }

    [Theory]
    // A body whose layer skips the ground's: by default its wheels skip it too; with a ground mask they stand on it.
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Wheels_stand_on_what_their_ground_mask_names_even_where_the_body_passes_through(bool maskNamesGround, bool standsOnIt)
    {
        var world = new PhysicsFixture();
        // The road lies 3 m above the terrain, so the final height tells which of the two layers
        // caught the wheels.
        world.Ground(layer: TestLayers.Road);
        world.Ground(top: -3f, layer: TestLayers.Terrain);
        world.World.LayerCollisions.IgnoreLayerCollision(TestLayers.Default, TestLayers.Road);
        var (body, wheels) = Car(world, new Vector3(0f, 1.5f, 0f), w => w.GroundMask = maskNamesGround ? 1 << TestLayers.Road | 1 << TestLayers.Terrain : null);

        world.StepSeconds(4f);

        Assert.Equal(standsOnIt ? RestHeight() : RestHeight() - 3f, body.Position.Y, 0.05f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void The_wheels_hold_the_body_at_its_suspension_rest_height()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var (body, wheels) = Car(world, new Vector3(0f, 1.5f, 0f));

        world.StepSeconds(5f);

        Assert.Equal(RestHeight(), body.Position.Y, 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f, $"still moving at {body.Velocity}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(wheels[0].GetGroundHit(out var hit));
        // Each wheel should carry a quarter of the weight, about 2943 N.
        Assert.Equal(Mass * 9.81f / 4f, hit.Force, 20f);
        Assert.Equal("ground", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Motor_torque_accelerates_the_body_and_the_wheels_turn()
    {
        var world = new PhysicsFixture();
        world.Ground(size: 400f);
        var (body, wheels) = Car(world, new Vector3(0f, RestHeight(), 0f));
        // Lets the suspension settle before torque is applied, so the speed measured later comes
        // from the motor.
        world.StepSeconds(1f);

        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 400f;
        }
        world.StepSeconds(2f);

        // 4 × 400 N·m on 0.4 m wheels is 4000 N, 3.33 m/s² on 1200 kg.
        Assert.Equal(4000f / Mass * 2f, body.Velocity.Z, 0.4f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f, $"drifted sideways at {body.Velocity.X} m/s");
        // Rolling without slip ties wheel speed to body speed: 6.67 m/s on a 0.4 m radius is 16.7
        // rad/s, or about 159 rpm.
        var expectedRpm = body.Velocity.Z / 0.4f * 60f / (2f * MathF.PI);
        Assert.Equal(expectedRpm, wheels[0].Rpm, expectedRpm * 0.05f);

        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 3000f;
        }
        world.StepSeconds(3f);
        Assert.True(MathF.Abs(body.Velocity.Z) < 0.05f, $"the brakes left it at {body.Velocity.Z} m/s");
    }

    [Fact]
    public void Steered_front_wheels_turn_the_body()
    {
        var world = new PhysicsFixture();
        world.Ground(size: 400f);
        var (body, wheels) = Car(world, new Vector3(0f, RestHeight(), 0f));
        world.StepSeconds(0.5f);
        // Sets the speed directly instead of driving up to it, so steering is tested without motor
        // torque.
        body.Velocity = new Vector3(0f, 0f, 8f);
        wheels[0].SteerAngle = 20f;
        wheels[1].SteerAngle = 20f;

        world.StepSeconds(1f);

        Assert.True(body.AngularVelocity.Y > 0.3f, $"yaw rate {body.AngularVelocity.Y}");
        Assert.True(body.Position.X > 0.5f, "a right turn should carry the car to +X");
    }

    [Fact]
    public void A_wheel_off_the_ground_is_not_grounded()
    {
        var world = new PhysicsFixture();
        world.Ground();
        // The mounts are at 4.7 m and a wheel reaches 0.3 m of travel plus 0.4 m of radius below
        // that, so its lowest point is 4 m above the ground.
        var (body, wheels) = Car(world, new Vector3(0f, 5f, 0f));
        body.UseGravity = false;

        world.Step();

        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        Assert.False(wheels[0].GetGroundHit(out _));
        wheels[0].GetWorldPose(out var position, out _);
        // With nothing to push against, the suspension hangs at full length: 5 − 0.3 − 0.3 puts
        // the wheel centre at 4.4 m. Gravity is off so that the step does not lower the body.
        Assert.Equal(5f + MountHeight - 0.3f, position.Y, 3);
    }
}
