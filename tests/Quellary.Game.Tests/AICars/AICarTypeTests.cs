/*
 * Drives a knocked car of each traffic type at a moving target for 24 seconds and judges the ride
 * by measurements taken every frame. The test steers through the handler's AIInputCalculation
 * instead of a planned path, steps the traffic, then passes the body to Ride.Take, which keeps the
 * extremes and counts roll reversals. Whether a frame counts as steady is decided in the loop,
 * since bumps at the kerb and in the bend are expected. The limits are asserted once the drive is
 * over.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Scenes;
using Quellary.Game.Tests.Traffic;
using Quellary.Game.Traffic;
using Xunit.Abstractions;

namespace Quellary.Game.Tests.AICars;

/// <summary>Every traffic type, knocked off its lane, driving back hard: up to top speed, over a kerb at a slant, and round a bend.</summary>
public sealed class AICarTypeTests(ITestOutputHelper output)
{
    private const float FrameTime = TrafficFixture.FrameTime;

    /// <summary>Roll rates (rad/s) below this are the ride settling, not a wobble.</summary>
    private const float WobbleRate = 0.3f;

    /// <summary>
    /// Read from the scene builder's own list, so a type added there is tested without a change
    /// here. Names must be unique, because the test finds its design with Single.
    /// </summary>
    public static TheoryData<string> Types => [.. GameSceneBuilder.TrafficVehicles.Select(t => t.Name)];

    /// <summary>How a drive went: the most the body leaned, and the roll and steering reversals while it should have been steady.</summary>
    private sealed class Ride
    {
        /// <summary>
        /// Starts at 1, the Y of an upright unit vector, so taking the minimum can only lower it.
        /// </summary>
        public float LeastUp { get; set; } = 1f;

        public int RollReversals { get; set; }

        public float MostSteadyLean { get; set; }

        public float MostDrift { get; set; }

        public float TopSpeed { get; set; }

        private float _lastRollRate;

        /// <summary>
        /// Called once a frame after the step. A NaN lineX means there is no line to hold, and
        /// drift is then not measured.
        /// </summary>
        public void Take(Engine.Scene.Transform body, RigidBody rigidbody, bool steady, float lineX)
        {
            var up = body.Up;
            LeastUp = MathF.Min(LeastUp, up.Y);
            TopSpeed = MathF.Max(TopSpeed, rigidbody.Velocity.Length());
            // The part of the spin that turns about the body's forward axis; pitch and yaw drop
            // out.
            var rollRate = Vector3.Dot(rigidbody.AngularVelocity, body.Forward);
            if (steady)
            {
                // A reversal needs opposite signs with both rates past the threshold: 0.5 then
                // -0.4 counts, 0.5 then -0.2 does not.
                if (MathF.Abs(rollRate) > WobbleRate && MathF.Sign(rollRate) != MathF.Sign(_lastRollRate) && MathF.Abs(_lastRollRate) > WobbleRate)
                {
                    RollReversals++;
                }
                MostSteadyLean = MathF.Max(MostSteadyLean, MathF.Abs(Vector3.Dot(up, body.Right)));
                if (!float.IsNaN(lineX))
                {
                    MostDrift = MathF.Max(MostDrift, MathF.Abs(body.Position.X - lineX));
                }
            }
            if (MathF.Abs(rollRate) > WobbleRate || steady)
            {
                _lastRollRate = rollRate;
            }
        }

        public override string ToString() =>
            $"least up {LeastUp:F3}, roll reversals {RollReversals}, steady lean {MostSteadyLean:F3}, drift {MostDrift:F2} m, top speed {TopSpeed:F1} m/s";
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void A_knocked_car_of_each_type_drives_back_flat_out_over_a_slanting_kerb_and_round_a_bend_without_wobbling_or_rolling(string type)
    {
        using var traffic = new TrafficFixture(design: GameSceneBuilder.TrafficVehicles.Single(t => t.Name == type));
        traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin;
        var entry = traffic.Place(0, 0, 0.5f);
        traffic.Truck.Transform.Position = new Vector3(30f, 0f, -100f);
        traffic.Monitor();
        traffic.Step(30);
        var car = traffic.Car(entry);
        var handler = car.CarHandler!;
        handler.DebugBringOffRoad();
        var body = car.VehicleRigidbody!;
        var start = body.Position;
        // A kerb 12 cm high and 40 cm wide across the way at 30 degrees, 120 m on.
        var kerb = traffic.Scene.CreateObject("Kerb");
        kerb.Layer = GameLayers.Road;
        // Half the 12 cm height, so the underside lies level with the car's start position.
        kerb.Transform.Position = start + new Vector3(0f, 0.06f, 120f);
        // The 40 m side runs along z. Turned by 60 degrees it ends up 30 degrees off square to the
        // way, so the left and right wheels meet it at different moments.
        kerb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        kerb.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.12f, 40f));

        var ride = new Ride();
        var bendAt = start.Z + 200f;
        // 1440 frames, 24 seconds at 60 a second.
        for (var frame = 0; frame < 60 * 24; frame++)
        {
            var position = body.Position;
            var straight = position.Z < bendAt;
            // On the straight the target stays 100 m ahead and is never reached, which keeps the
            // car from slowing for it. Past the bend it is a fixed point 150 m to the side.
            var target = straight ? new Vector3(start.X, 0f, position.Z + 100f) : new Vector3(start.X + 150f, 0f, bendAt + 60f);
            handler.AIInputCalculation(position, target, out _);
            // The truck keeps alongside, so the car stays near enough to be driven.
            traffic.Truck.Transform.Position = position + new Vector3(30f, 0f, 0f);
            traffic.Step();
            var seconds = frame * FrameTime;
            var nearKerb = MathF.Abs(position.Z - kerb.Transform.Position.Z) < 15f;
            // The && terms bind before the ||: steady is either the straight after 4 seconds, 15 m
            // clear of the kerb and 20 m short of the bend, or the time after 20 seconds.
            var steady = seconds > 4f && straight && !nearKerb && position.Z < bendAt - 20f || seconds > 20f;
            ride.Take(body.Transform, body, steady, straight && seconds > 4f ? start.X : float.NaN);
        }
        output.WriteLine($"{type}: {ride}, ended at {body.Position}");
        // A car already back on its lane would make the measurements meaningless, so this is
        // checked first.
        Assert.False(car.IsOnRoad, "put back on its lane before the drive was over");
        Assert.True(body.Position.X > start.X + 40f, $"never came round the bend: at {body.Position}");
        // An up Y of 0.9 is a tilt of about 26 degrees.
        Assert.True(ride.LeastUp > 0.9f, $"{type} rolled: {ride}");
        Assert.True(ride.RollReversals <= 2, $"{type} wobbles: {ride}");
        Assert.True(ride.MostSteadyLean < 0.05f, $"{type} leans when it should run flat: {ride}");
        Assert.True(ride.MostDrift < 1.5f, $"{type} weaves off its line: {ride}");
    }
}
