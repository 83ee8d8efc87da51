/*
 * Checks VehicleController in two ways. The first two tests call DriveForceAt on a bare controller
 * and compare the force with hand-worked numbers. The others build a VehicleWorld, let the truck
 * settle on its springs, write the throttle, steer or brake inputs, run whole frames and then read
 * speed, heading, gear or wheel angles. An input is written once and holds over the following
 * frames until the test changes it, and settling has to come first because it sets and then clears
 * the brake itself.
 */
using System.Numerics;
using Quellary.Engine.Vehicles;

namespace Quellary.Engine.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// The force is scaled by throttle and by how far the speed is below the top speed, measured
    /// against the fade band and clamped to -1..1. With a top speed of 30 and a fade of 0.1 the
    /// band is 3 m/s wide, so 31.5 gives (30 - 31.5) / 3 = -0.5 and 40 is clamped to -1. In reverse
    /// the band is 0.8 m/s below 8, so -9 already pushes fully forwards. Moving against the
    /// throttle gives the full share, and a NaN speed gives no force.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 20f, 1f)]
    [InlineData(1f, 30f, 0f)]
    [InlineData(1f, 31.5f, -0.5f)]
    [InlineData(1f, 40f, -1f)]
    [InlineData(0.5f, 40f, -0.5f)]
    [InlineData(0.5f, 10f, 0.5f)]
    [InlineData(1f, -5f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(-1f, -8f, 0f)]
    [InlineData(-1f, -9f, 1f)]
    [InlineData(-1f, 12f, -1f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    public void Drive_force_is_full_until_the_fade_below_the_top_speed_and_holds_back_past_it(float throttle, float speed, float share)
    {
        var controller = new VehicleController { TopSpeed = 30f, ReverseTopSpeed = 8f, MaxDriveForce = 20000f, TopSpeedFade = 0.1f };

        Assert.Equal(20000f * share, controller.DriveForceAt(throttle, speed), 1f);
    }

    [Fact]
    public void Half_way_through_the_fade_the_force_is_halved()
    {
        // The fade runs from 27 to 30 m/s, so 28.5 is its midpoint: (30 - 28.5) / 3 = 0.5 of 20000
        // N.
        var controller = new VehicleController { TopSpeed = 30f, MaxDriveForce = 20000f, TopSpeedFade = 0.1f };

        Assert.Equal(10000f, controller.DriveForceAt(1f, 28.5f), 1f);
    }

    [Theory]
    [InlineData(25f, 24000f)]
    [InlineData(32f, 30000f)]
    [InlineData(20f, 16000f)]
    public void Full_throttle_on_the_flat_settles_at_the_top_speed(float topSpeed, float driveForce)
    {
        var world = new VehicleWorld(topSpeed, driveForce).Settled();
        world.Controller.ThrottleInput = 1f;
        var fastest = 0f;

        for (var second = 0; second < 25; second++)
        {
            // Speed is sampled once per simulated second, so the overshoot check below covers
            // those 25 samples.
            world.Seconds(1f);
            fastest = MathF.Max(fastest, world.Controller.ForwardSpeed);
        }

        // The force shrinks inside the fade band until it only balances the drag on the truck, so
        // the truck may settle slightly under its top speed; 10 % is allowed for that.
        Assert.InRange(world.Controller.ForwardSpeed, 0.9f * topSpeed, topSpeed);
        Assert.True(fastest <= topSpeed * 1.01f, $"overshot to {fastest} m/s");
        Assert.InRange(world.Heading, -3f, 3f);
    }

    [Theory]
    [InlineData(16000f)]
    [InlineData(32000f)]
    public void The_drive_force_gives_the_acceleration_it_promises(float driveForce)
    {
        // A top speed of 40 keeps the two-second run far below the fade, where the full force
        // applies.
        var world = new VehicleWorld(40f, driveForce).Settled();
        world.Controller.ThrottleInput = 1f;

        world.Seconds(2f);

        // The truck starts from rest, so final speed over time is the mean acceleration. For 16000
        // N on 8000 kg that should be near 2 m/s², accepted from 1.7 to 2.1.
        var acceleration = world.Controller.ForwardSpeed / 2f;
        Assert.InRange(acceleration, 0.85f * driveForce / VehicleWorld.Mass, 1.05f * driveForce / VehicleWorld.Mass);
    }

    [Fact]
    public void Downhill_with_the_pedal_down_the_engine_holds_the_top_speed()
    {
        // The slope is set before settling so that the springs come to rest on the tilted ground.
        // A positive turn about X lowers the +Z side, which is the way the truck faces.
        var world = new VehicleWorld(20f, 24000f);
        // A 6 % slope is gentle enough for the engine to hold the truck back against it.
        world.Scene.Find("ground")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
        world.Settled();
        world.Controller.ThrottleInput = 1f;

        world.Seconds(30f);

        // Gravity pushes the truck past 20 m/s until the negative drive force balances it, hence
        // the room above the top speed.
        Assert.InRange(world.Controller.ForwardSpeed, 19f, 22f);
    }

    [Fact]
    public void Full_brake_stops_the_truck_and_holds_it()
    {
        var world = new VehicleWorld().Settled();
        world.Controller.ThrottleInput = 1f;
        world.Seconds(6f);
        // Guards the test itself: without real speed here, a standstill later would say nothing
        // about the brakes.
        Assert.True(world.Controller.ForwardSpeed > 10f);

        world.Controller.ThrottleInput = 0f;
        world.Controller.BrakeInput = 1f;
        world.Seconds(4f);

        Assert.InRange(world.Controller.ForwardSpeed, -0.1f, 0.1f);
        Assert.Equal(0, world.Controller.Gear);
    }

    [Fact]
    public void Reverse_throttle_backs_up_no_faster_than_the_reverse_top_speed()
    {
        var world = new VehicleWorld().Settled();
        world.Controller.ThrottleInput = -1f;

        world.Seconds(10f);

        // Reverse speeds are negative, so the faster limit is the lower bound of the range.
        Assert.InRange(world.Controller.ForwardSpeed, -world.Controller.ReverseTopSpeed * 1.01f, -world.Controller.ReverseTopSpeed * 0.8f);
        Assert.Equal(-1, world.Controller.Gear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_heading_and_the_drawn_front_wheels(float steer)
    {
        var world = new VehicleWorld().Settled();
        world.Controller.ThrottleInput = 0.5f;
        world.Seconds(2f);
        world.Controller.SteerInput = steer;

        world.Seconds(2f);

        // Multiplying by steer folds left and right into one check: a left turn gives a negative
        // heading times -1.
        Assert.True(world.Heading * steer > 10f, $"heading {world.Heading}");
        // VehicleWorld adds the front pair first, so index 0 is a steered wheel and index 2 an
        // unsteered rear one.
        var front = world.Controller.Wheels[0];
        var rear = world.Controller.Wheels[2];
        Assert.True(front.Collider.SteerAngle * steer > 5f);
        Assert.Equal(0f, rear.Collider.SteerAngle);
        // The axle is the one axis the wheel's spin leaves alone; steering right swings its right end back.
        var axle = Vector3.Transform(Vector3.UnitX, front.Visual!.Rotation);
        // For a wheel turned right by an angle a, this is sin(a) relative to the truck, so the
        // 0.05 below asks for about 3 degrees.
        var swing = -Vector3.Dot(axle, world.Truck.Transform.Forward);
        Assert.True(swing * steer > 0.05f, $"front wheel model's axle swings {swing}");
    }

    [Fact]
    public void Revs_climb_with_speed_and_the_gears_change_up()
    {
        var world = new VehicleWorld().Settled();
        Assert.True(world.Controller.RevFraction < 0.05f);
        world.Controller.ThrottleInput = 1f;
        var gears = new HashSet<int>();

        for (var i = 0; i < 20; i++)
        {
            world.Seconds(1f);
            gears.Add(world.Controller.Gear);
        }

        Assert.True(gears.Count >= 4, $"gears seen: {string.Join(",", gears)}");
        Assert.True(world.Controller.EngineRpm > world.Controller.IdleRpm);
    }

    [Fact]
    public void Non_finite_inputs_count_as_no_input()
    {
        var world = new VehicleWorld().Settled();
        world.Controller.ThrottleInput = float.NaN;
        world.Controller.SteerInput = float.PositiveInfinity;
        world.Controller.BrakeInput = float.NaN;

        world.Seconds(2f);

        Assert.InRange(world.Controller.ForwardSpeed, -0.1f, 0.1f);
        Assert.All(world.Controller.Wheels, w => Assert.Equal(0f, w.Collider.SteerAngle));
        // A NaN that got through to the wheel forces would show up in the body's position.
        Assert.True(float.IsFinite(world.Body.Position.Y));
    }
}
