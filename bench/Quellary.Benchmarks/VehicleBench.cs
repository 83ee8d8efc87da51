/*
 * Measures the average time and allocation of an engine frame while a truck drives over wavy
 * ground, with a chosen number of kinematic boxes standing by. Run builds a fresh context and
 * scene, fixes throttle and steering once, and lets unmeasured warm-up frames pass before it times
 * the rest in one stretch. The frame time handed to the loop equals the fixed step, which keeps
 * frames and physics steps one to one.
 */
using System.Diagnostics;
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.Vehicles;
using Quellary.Engine;
using Quellary.Game.Content;

namespace Quellary.Benchmarks;

/// <summary>Times whole engine frames of one fixed step each with a truck driven by its vehicle controller over a height field.</summary>
/// <remarks>Unlike the physics bench this goes through the controller, tyre effects and engine sound, as the game drives its trucks.</remarks>
public static class VehicleBench
{
    public static PhysicsReport Run(string label, int kinematicBoxes, int steps, int warmupSteps)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("vehicle-bench");
        var loop = new EngineLoop(context);
        var world = PhysicsWorld.Of(scene);
        Terrain(scene);
        var controller = Truck(scene);
        Boxes(scene, kinematicBoxes);
        controller.ThrottleInput = 1f;
        controller.SteerInput = 0.15f;

        for (var i = 0; i < warmupSteps; i++)
        {
            loop.RunFrame(GameTime.FixedDeltaTime);
        }
        // Both readings start after the warm-up, so building the scene and the truck's drop onto
        // the ground stay out of the averages as far as the warm-up is long enough.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            loop.RunFrame(GameTime.FixedDeltaTime);
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Total milliseconds become microseconds per step: 2000 steps in 500 ms give 250. The
        // speed is the one after the last step, without its sign, and steps must be above 0.
        return new PhysicsReport(label, world.Bodies.Count, world.Colliders.Count, steps, clock.Elapsed.TotalMilliseconds * 1000.0 / steps,
            (double)allocated / steps, Math.Abs(controller.ForwardSpeed));
    }

    private static void Terrain(Scene scene)
    {
        const int count = 257;
        const float cell = 4f;
        var heights = new float[count * count];
        for (var z = 0; z < count; z++)
        {
            for (var x = 0; x < count; x++)
            {
                // Samples are stored row by row with x running fastest. Heights stay within 1.5 m
                // of zero, and one wave is about 90 samples or 359 m long on X and about 126
                // samples or 503 m on Z.
                heights[z * count + x] = 1.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f);
            }
        }
        var ground = scene.CreateObject("terrain");
        ground.Layer = GameLayers.Terrain;
        // Moves the object to -514 on both axes (257 * 4 * 0.5), which brings the truck's start at
        // the origin close to the middle of the ground.
        ground.Transform.Position = new Vector3(-count * cell * 0.5f, 0f, -count * cell * 0.5f);
        ground.AddComponent<HeightFieldCollider>(c => c.SetHeights(heights, count, count, cell));
    }

    private static VehicleController Truck(Scene scene)
    {
        var truck = scene.CreateObject("truck");
        truck.Layer = GameLayers.Bike;
        truck.Transform.Position = new Vector3(0f, 4f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.5f, 2.5f, 8f); c.Center = new Vector3(0f, 1f, 0f); });
        truck.AddComponent<RigidBody>(b => { b.Mass = 9000f; b.CenterOfMass = new Vector3(0f, -0.35f, 0f); });
        var controller = truck.AddComponent<VehicleController>(c => { c.TopSpeed = 28f; c.MaxDriveForce = 27000f; });
        for (var i = 0; i < 4; i++)
        {
            // Wheels 0 and 1 are the front pair, which steers; 2 and 3 are the rear pair, which
            // takes drive and handbrake. Even numbers sit on -X and odd ones on +X.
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

    private static void Boxes(Scene scene, int count)
    {
        // The smallest square that holds the boxes: 200 of them give a side of 15. A count of 0
        // gives side 0, but then the loop below never divides by it.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = scene.CreateObject($"traffic{i}");
            box.Layer = GameLayers.AIVehicles;
            // Spaces the boxes 12 m apart around X 260. With 200 boxes they run from X 170 to 338
            // and from Z -84 to 72, well away from the truck's start.
            box.Transform.Position = new Vector3((i % side - side * 0.5f) * 12f + 260f, 1f, (i / side - side * 0.5f) * 12f + 6f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
            box.AddComponent<RigidBody>(b => { b.Mass = 1500f; b.IsKinematic = true; });
        }
    }
}
