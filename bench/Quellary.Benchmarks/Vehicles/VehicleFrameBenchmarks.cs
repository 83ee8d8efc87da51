/*
 * Benchmarks a single engine frame of a truck that is steered round a circle, so that it can go on
 * driving however many frames BenchmarkDotNet decides to run. Setup builds the scene and settles
 * it by calling the benchmark method itself; after that, each measured call carries the same
 * simulation one frame further. Cleanup hands the truck's final state to a check shared with other
 * benches. Loop and controller are kept in fields because setup, measurement and cleanup all work
 * on the same truck.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Benchmarks.Physics;
using Quellary.Engine;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.Vehicles;
using Quellary.Game.Content;

namespace Quellary.Benchmarks.Vehicles;

/// <summary>One whole engine frame of one fixed step with a truck driven by its vehicle controller over a height field.</summary>
/// <remarks>Unlike the physics step this goes through the controller, tyre effects and engine sound, as the game drives its trucks.</remarks>
[MemoryDiagnoser]
public class VehicleFrameBenchmarks
{
    private const int WarmupFrames = 300;
    // Clear of the parked boxes and of the ground's edge.
    private const float OrbitRadius = 120f;
    private EngineLoop _loop = null!;
    private VehicleController _controller = null!;

    [Params(0, 200)]
    public int KinematicBoxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("vehicle-bench");
        _loop = new EngineLoop(context);
        BenchGround.Terrain(scene);
        _controller = Truck(scene);
        BenchGround.ParkedBoxes(scene, KinematicBoxes);
        _controller.ThrottleInput = 1f;
        // Warming up through Frame keeps the steering correction running, so measurement begins
        // with the truck already under way on its circle.
        for (var i = 0; i < WarmupFrames; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Steering is proportional to the heading error and reaches full lock at 30: an error of
        // 15 gives 0.5, one of -45 is clamped to -1. It is worked out anew before each frame,
        // since a fixed angle would let the truck drift off the circle.
        _controller.SteerInput = Math.Clamp(BenchGround.HeadingErrorOnCircle(_controller.SceneObject.Transform, OrbitRadius) / 30f, -1f, 1f);
        _loop.RunFrame(GameTime.FixedDeltaTime);
    }

    /// <summary>
    /// Takes the speed without its sign, together with the position after the last measured frame.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => BenchGround.RequireDriving("vehicle frame", _controller.SceneObject.Transform.Position, MathF.Abs(_controller.ForwardSpeed));

    private static VehicleController Truck(Scene scene)
    {
        var truck = scene.CreateObject("truck");
        truck.Layer = GameLayers.Bike;
        // Starts on the circle itself, at X -120, and 4 m up so that it drops onto the ground
        // during the warm-up.
        truck.Transform.Position = new Vector3(-OrbitRadius, 4f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.5f, 2.5f, 8f); c.Center = new Vector3(0f, 1f, 0f); });
        truck.AddComponent<RigidBody>(b => { b.Mass = 9000f; b.CenterOfMass = new Vector3(0f, -0.35f, 0f); });
        var controller = truck.AddComponent<VehicleController>(c => { c.TopSpeed = 28f; c.MaxDriveForce = 27000f; });
        for (var i = 0; i < 4; i++)
        {
            // The first two wheels steer at the front; the last two drive and brake by hand at the
            // rear.
            var front = i < 2;
            var mount = scene.CreateObject($"wheel{i}", truck.Transform);
            mount.Layer = GameLayers.Bike;
            mount.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.05f : 1.05f, -0.2f, front ? 2.7f : -2.6f);
            var wheel = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.55f;
                w.SuspensionDistance = 0.35f;
                w.Spring = 270000f;
                w.Damper = 27000f;
            });
            var model = scene.CreateObject($"wheel model {i}", truck.Transform);
            controller.AddWheel(new VehicleWheel(wheel, model.Transform, steers: front, drives: !front, handbrake: !front));
        }
        truck.AddComponent<VehicleTireEffects>();
        VehicleAudio.CreateWithSources(truck, GameClips.Sirens);
        return controller;
    }
}
