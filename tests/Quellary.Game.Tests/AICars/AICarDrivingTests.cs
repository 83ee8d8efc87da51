/*
 * Tests how an AI traffic car turns a target point and four obstacle probes into steering,
 * throttle and the decision to reverse. The static helpers are checked with plain numbers. The
 * input tests take a car from LaneCar, write probe results and often a speed by hand, call
 * AIInputCalculation and read handler.Inputs, so no physics is involved. The last tests knock the
 * car off its lane and step the fixture, so that wheels, body and brakes really act.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.AICars;
using Quellary.Game.Content;
using Quellary.Game.Tests.Traffic;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.AICars;

public sealed class AICarDrivingTests : IDisposable
{
    /// <summary>
    /// The distance a probe stores when it meets nothing, as the sweep test below confirms.
    /// </summary>
    private const int NoHit = -1;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own traffic and
    /// disposes of it.
    /// </summary>
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>A car on lane 0 of road 0, facing north, with the truck far away and nothing probed yet.</summary>
    private (VehicleTrafficData Car, AICarHandler Handler) LaneCar()
    {
        var entry = _traffic.Place(0, 0, 0.5f);
        // Keeps the truck 100 m behind the car, out of the way of the driving.
        _traffic.Truck.Transform.Position = new Vector3(6f, 0f, -100f);
        _traffic.Monitor();
        _traffic.Step(30);
        var car = _traffic.Car(entry);
        return (car, car.CarHandler!);
    }

    /// <summary>
    /// Replaces the results by index. Judging by the tests here, 2 looks dead ahead, 3 to the
    /// right, and 0 and 1 push the steering to the right when they hit.
    /// </summary>
    private static void SetProbes(AICarHandler handler, params float[] hits)
    {
        handler.RaycastHitDistance.Clear();
        handler.RaycastHitDistance.AddRange(hits);
    }

    /// <summary>
    /// The result is the target's bearing minus the yaw, wrapped to half a turn either way. At yaw
    /// 90 a target at (10, 10) has a bearing of 45 and gives -45. The target's height of 3 must not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 10f, 0f, 90f)]
    [InlineData(0f, -10f, 0f, -90f)]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(90f, 0f, -10f, 90f)]
    [InlineData(90f, 10f, 10f, -45f)]
    [InlineData(-30f, -10f, 10f * 1.7320508f, 0f)]
    public void The_steering_angle_is_signed_from_the_heading_to_the_target_right_positive(float yaw, float x, float z, float expected)
    {
        Assert.Equal(expected, AICarHandler.SteeringAngle(Vector3.Zero, new Vector3(x, 3f, z), yaw), 3);
    }

    /// <summary>
    /// Adds 180 and wraps into -180 up to but not including 180. For 725, two full turns leave 5,
    /// plus 180 is 185, which wraps to -175.
    /// </summary>
    [Theory]
    [InlineData(0f, -180f)]
    [InlineData(10f, -170f)]
    [InlineData(-10f, 170f)]
    [InlineData(180f, 0f)]
    [InlineData(190f, 10f)]
    [InlineData(-540f, 0f)]
    [InlineData(725f, -175f)]
    public void FixDegrees_turns_half_a_turn_within_a_half_open_turn(float input, float expected)
    {
        Assert.Equal(expected, AICarHandler.FixDegrees(input), 3);
    }

    /// <summary>
    /// The cases at 10 and 15 m lie on (distance - 7.5) / 15, giving 2.5 / 15 and 7.5 / 15, and 40
    /// m is capped at 1. Between 3.75 and 5 m the factor rests at 0, and at 3 m it has turned
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(3f, -0.05f)]
    [InlineData(3.75f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0.1666667f)]
    [InlineData(15f, 0.5f)]
    [InlineData(40f, 1f)]
    public void The_centre_probe_slows_the_car_and_goes_negative_only_very_close(float distance, float expected)
    {
        Assert.Equal(expected, AICarHandler.CentreProbeSpeedFactor(distance), 4);
    }

    /// <summary>
    /// Above the limit of 0.7 the factor falls in a straight line from 1 to 0.9 at full speed. 0.85
    /// is half way, hence 0.95.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 1f)]
    [InlineData(0.85f, 0.95f)]
    [InlineData(1f, 0.9f)]
    public void Steering_is_cut_back_only_above_the_limit_speed(float speedPercent, float expected)
    {
        Assert.Equal(expected, AICarHandler.SteerLimitFactor(speedPercent, 0.7f, 0.9f), 4);
    }

    /// <summary>
    /// The adjustments add up: probe 0 gives 0.1, probe 1 gives 0.6 and probe 3 gives -0.6. In the
    /// last case the two large ones cancel and 0.1 is left.
    /// </summary>
    [Theory]
    [InlineData(new float[] { NoHit, NoHit, NoHit, NoHit }, 0f)]
    [InlineData(new float[] { NoHit, NoHit, NoHit, 8f }, -0.6f)]
    [InlineData(new float[] { NoHit, 8f, NoHit, NoHit }, 0.6f)]
    [InlineData(new float[] { 8f, NoHit, NoHit, NoHit }, 0.1f)]
    [InlineData(new float[] { 8f, 8f, NoHit, 8f }, 0.1f)]
    public void Side_probes_steer_away_by_whether_they_hit(float[] probes, float adjustment)
    {
        var (car, handler) = LaneCar();
        SetProbes(handler, probes);
        var position = car.VehicleObj!.Transform.Position;
        // The target lies straight ahead, so the aim adds nothing and the horizontal input equals
        // the probe adjustment.
        handler.AIInputCalculation(position, position + new Vector3(0f, 0f, 50f), out var distance);
        Assert.Equal(50f, distance, 3);
        Assert.Equal(adjustment, handler.Inputs.RaycastHorizontalAdjustment, 4);
        Assert.Equal(adjustment, handler.Inputs.InputHorizontal, 4);
    }

    [Fact]
    public void A_target_due_right_gives_full_right_steering()
    {
        var (car, handler) = LaneCar();
        SetProbes(handler, NoHit, NoHit, NoHit, NoHit);
        var position = car.VehicleObj!.Transform.Position;
        handler.AIInputCalculation(position, position + new Vector3(30f, 0f, 0f), out _);
        // The 90 degrees to the target exceed the steering range, so the input is clamped to 1.
        // Throttle stays full here because Inputs.Speed is left as LaneCar made it; the next test
        // shows the cut in a curve at speed 40.
        Assert.Equal(1f, handler.Inputs.InputHorizontal);
        Assert.Equal(1f, handler.Inputs.InputAcceleration);
    }

    [Theory]
    [InlineData(85f, 0f, 0f)]
    [InlineData(40f, 0.5f, 0.5f)]
    [InlineData(40f, 0f, 1f)]
    public void The_throttle_falls_in_curves_and_stops_above_top_speed(float speed, float steer, float throttle)
    {
        var (car, handler) = LaneCar();
        SetProbes(handler, NoHit, NoHit, NoHit, NoHit);
        handler.Inputs.Speed = speed;
        var position = car.VehicleObj!.Transform.Position;
        // Places the target at steer * 20 degrees, so the expected input relies on a MaxSteer of
        // 20: a steer of 0.5 means a target at 10 degrees.
        var target = position + 50f * new Vector3(MathF.Sin(steer * 20f * MathF.PI / 180f), 0f, MathF.Cos(steer * 20f * MathF.PI / 180f));
        handler.Config.MaxSpeed = 80f;
        handler.AIInputCalculation(position, target, out _);
        Assert.Equal(steer, handler.Inputs.InputHorizontal, 3);
        Assert.Equal(throttle, handler.Inputs.InputAcceleration, 3);
    }

    [Fact]
    public void A_car_blocked_dead_ahead_reverses_after_two_seconds_for_five_then_holds_off_for_ten()
    {
        var (car, handler) = LaneCar();
        var inputs = handler.Inputs;
        var position = car.VehicleObj!.Transform.Position;
        var target = position + new Vector3(10f, 0f, 50f);
        var frame = 1f / 60f;
        var blocked = new float[] { NoHit, NoHit, 3f, NoHit };
        var free = new float[] { NoHit, NoHit, NoHit, NoHit };

        // Calls the input calculation once per frame with fixed probes and returns the seconds
        // until the car first wants to reverse, or NaN if it does not. The car itself is not
        // stepped, so position and target stay put.
        float Drive(float[] probes, float seconds)
        {
            SetProbes(handler, probes);
            // Moving well, so only the probes decide whether the car is stuck.
            inputs.Speed = 20f;
            var reversedAfter = float.NaN;
            // Stopping half a frame early keeps the rounding errors summed in t from adding or
            // dropping a call.
            for (var t = 0f; t < seconds - frame / 2f; t += frame)
            {
                handler.AIInputCalculation(position, target, out _);
                if (inputs.WantToReverse && float.IsNaN(reversedAfter))
                {
                    reversedAfter = t + frame;
                }
            }
            return reversedAfter;
        }

        Assert.Equal(2f, Drive(blocked, 3f), 1);
        Assert.Equal(-0.2f, inputs.InputAcceleration);
        var aim = AICarHandler.SteeringAngle(position, target, car.VehicleObj.Transform.LocalEulerAngles.Y) / handler.Config.MaxSteer;
        // While reversing, the steering is the mirror image of the forward aim, so that the nose
        // still swings towards the target.
        Assert.Equal(-Math.Clamp(aim, -1f, 1f), inputs.InputHorizontal, 4);
        Drive(free, 4.9f);
        // Still reversing after 4.9 s of clear probes, the car must stop within the next 12
        // frames, so the end falls close to 5 s.
        Assert.True(inputs.WantToReverse);
        for (var i = 0; i < 12 && inputs.WantToReverse; i++)
        {
            // One frame's worth of time makes exactly one call.
            Drive(free, frame);
        }
        Assert.False(inputs.WantToReverse);
        // The hold-off is a negative timer. It climbs from -8 to the usual 2 s threshold, which
        // takes the 10 s checked on the next line even though the way is blocked throughout.
        Assert.Equal(-8f, inputs.WantToReverseTimer);
        Assert.Equal(10f, Drive(blocked, 11f), 1);
    }

    [Fact]
    public void A_car_that_has_throttle_but_does_not_move_counts_as_stuck()
    {
        var (car, handler) = LaneCar();
        SetProbes(handler, NoHit, NoHit, NoHit, NoHit);
        var position = car.VehicleObj!.Transform.Position;
        for (var i = 0; i < 150; i++)
        {
            // The low speed is written again before each call while the clear road asks for
            // throttle. 150 calls at 60 per second are 2.5 s, just past the 2 s threshold.
            handler.Inputs.Speed = 2f;
            handler.AIInputCalculation(position, position + new Vector3(0f, 0f, 50f), out _);
        }
        Assert.True(handler.Inputs.WantToReverse);
    }

    [Fact]
    public void The_probes_sweep_the_fan_one_a_frame_and_see_a_box_in_the_way()
    {
        var (car, handler) = LaneCar();
        var position = car.VehicleObj!.Transform.Position;
        var wall = _traffic.Scene.CreateObject("Wall");
        wall.Layer = GameLayers.Buildings;
        wall.Transform.Position = position + new Vector3(0f, 1f, 8f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 2f, 1f));
        // The mask has one bit per layer; without the wall's bit the probes would pass through it.
        _traffic.Manager.ObstacleLayer = 1 << GameLayers.Buildings;
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i, handler.CurRaycastId);
            // One call casts one probe and moves on to the next index, so four calls fill the list
            // and bring the index back to 0.
            handler.UpdateRaycasts();
        }
        Assert.Equal(0, handler.CurRaycastId);
        Assert.Equal(4, handler.RaycastHitDistance.Count);
        Assert.Equal(NoHit, handler.RaycastHitDistance[0]);
        // The wall's near face is 7.5 m from the car's position, and a probe starting ahead of
        // that point reads less.
        Assert.InRange(handler.RaycastHitDistance[2], 6f, 7.5f);
        Assert.Equal(NoHit, handler.RaycastHitDistance[3]);
    }

    [Fact]
    public void A_knocked_car_drives_its_wheels_towards_a_target_and_steers_the_front_visual_wheel_only()
    {
        // Set before the car is made and knocked, because this rule decides whether it drives
        // itself back.
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin;
        var (car, handler) = LaneCar();
        handler.DebugBringOffRoad();
        var body = car.VehicleRigidbody!;
        var start = body.Position;
        SetProbes(handler, NoHit, NoHit, NoHit, NoHit);
        var wheels = handler.Config.WheelTransforms;
        var (steer, frontWheel, rearWheel, torque) = (0f, 0f, 0f, 0f);
        for (var i = 0; i < 120; i++)
        {
            // Inputs are worked out before the step that applies them. The target stays fixed in
            // the world, 20 m right and 60 m ahead of the start, at atan(20 / 60) = 18.4 degrees.
            handler.AIInputCalculation(body.Position, start + new Vector3(20f, 0f, 60f), out _);
            _traffic.Step();
            // Peaks are kept because the steering straightens once the car points at the target,
            // so the final values could be near zero.
            steer = MathF.Max(steer, handler.Config.FrontWheels[0].SteerAngle);
            frontWheel = MathF.Max(frontWheel, WheelSteer(wheels[0]));
            rearWheel = MathF.Max(rearWheel, MathF.Abs(WheelSteer(wheels[1])));
            torque = MathF.Max(torque, handler.Config.RearWheels[1].MotorTorque);
        }
        Assert.True(body.Position.Z - start.Z > 3f, $"moved {body.Position - start}");
        // Turned towards the target, about 18 degrees right of north.
        Assert.InRange(body.Transform.EulerAngles.Y, 10f, 30f);
        Assert.True(handler.Inputs.Speed > 3f);
        Assert.True(torque > 0f);
        Assert.True(handler.Inputs.Speed <= handler.Config.MaxSpeed + 5f, $"at {handler.Inputs.Speed} mph");
        Assert.InRange(steer, 10f, 20f);
        Assert.Equal(2, wheels.Count);
        Assert.InRange(frontWheel, 5f, 20f);
        Assert.Equal(0f, rearWheel, 2);
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.95f);
    }

    /// <summary>Where a visual wheel points, in degrees right of the car's heading, whatever its spin about its axle.</summary>
    private static float WheelSteer(Engine.Scene.Transform wheel)
    {
        var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
        // A wheel turned 30 degrees right has its axle at (0.87, 0, -0.5), and Atan2(0.5, 0.87)
        // gives the 30 back.
        return MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI;
    }

    [Fact]
    public void A_destroyed_rejoining_car_brakes_to_a_stop_on_its_rear_wheels()
    {
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin;
        var (car, handler) = LaneCar();
        handler.DebugBringOffRoad();
        handler.VehicleHealth = -1f;
        // Writing the health does not destroy the car by itself; this call acts on it, and must
        // come before the check.
        handler.UpdateVehicleStatus();
        Assert.True(handler.IsDestroyed);
        // Gives the wreck 8 m/s forwards, so that coming to rest has to be the work of the brakes.
        car.VehicleRigidbody!.Velocity = new Vector3(0f, 0f, 8f);
        _traffic.Step(180);
        Assert.All(handler.Config.RearWheels, w => Assert.Equal(handler.Config.ForceAmount, w.BrakeTorque));
        Assert.All(handler.Config.FrontWheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.All(handler.Config.RearWheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.True(car.VehicleRigidbody.Velocity.Length() < 1f, $"still at {car.VehicleRigidbody.Velocity}");
    }
}
