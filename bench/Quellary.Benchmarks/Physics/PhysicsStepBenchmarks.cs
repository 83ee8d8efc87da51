using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Game.Content;

namespace Quellary.Benchmarks.Physics;

/// <summary>One physics step of a truck-like body on four wheels over a height field, alone and among resting kinematic boxes.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int WarmupSteps = 300;
    // About the circle a 4 degree steer drives, clear of the parked boxes.
    private const float OrbitRadius = 80f;
    private PhysicsWorld _world = null!;
    private WheelCollider[] _wheels = null!;
    private RigidBody _truck = null!;

    [Params(0, 200)]
    public int KinematicBoxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("physics-bench");
        _world = PhysicsWorld.Of(scene);
        BenchGround.Terrain(scene);
        _wheels = BuildTruck(scene);
        _truck = scene.Find("truck")!.GetComponent<RigidBody>()!;
        BenchGround.ParkedBoxes(scene, KinematicBoxes);
        // Let the truck land and get rolling before anything is timed.
        for (var i = 0; i < WarmupSteps; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        Drive();
        _world.Step(GameTime.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchGround.RequireDriving("physics step", _truck.Transform.Position, _truck.Velocity.Length());

    private void Drive()
    {
        // Circle at about 20 m/s over the undulating ground, so the truck keeps rolling over new cells beside the boxes.
        var torque = _truck.Velocity.Length() < 20f ? 8000f : 0f;
        var steer = Math.Clamp(BenchGround.HeadingErrorOnCircle(_truck.Transform, OrbitRadius) * 0.3f, -8f, 8f);
        for (var i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].MotorTorque = i >= 2 ? torque : 0f;
            _wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }

    private static WheelCollider[] BuildTruck(Scene scene)
    {
        var truck = scene.CreateObject("truck");
        truck.Layer = GameLayers.Bike;
        truck.Transform.Position = new Vector3(-OrbitRadius, 4f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.4f, 1.2f, 7f); c.Center = new Vector3(0f, 0.4f, 0f); });
        truck.AddComponent<RigidBody>(b => b.Mass = 8000f);
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = scene.CreateObject($"wheel{i}", truck.Transform);
            wheel.Layer = GameLayers.Bike;
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, -0.3f, i < 2 ? 2.6f : -2.4f);
            wheels[i] = wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.55f;
                w.SuspensionDistance = 0.35f;
                w.Spring = 250000f;
                w.Damper = 25000f;
            });
        }
        return wheels;
    }
}
