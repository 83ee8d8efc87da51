/*
 * Measures the time and managed allocation of physics steps with a plain stopwatch. Run builds a
 * scene of ground, truck and parked boxes, steps it untimed to warm up, then repeats the same
 * drive-and-step loop between two readings. Drive sets the wheel inputs before every step, and its
 * index tests depend on the order in which BuildTruck creates the wheels.
 */
using System.Diagnostics;
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine;
using Quellary.Game.Content;

namespace Quellary.Benchmarks;

/// <summary>Times physics steps of a truck-like body on four wheels over a height field, alone and among resting kinematic boxes.</summary>
public static class PhysicsBench
{
    public static PhysicsReport Run(string label, int kinematicBoxes, int steps, int warmupSteps)
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("physics-bench");
        var world = PhysicsWorld.Of(scene);
        BuildTerrain(scene);
        var wheels = BuildTruck(scene);
        var truck = scene.Find("truck")!.GetComponent<RigidBody>()!;
        BuildBoxes(scene, kinematicBoxes);

        // The truck starts 4 m up, so these steps take in its drop and first acceleration; too few
        // would leave both in the measurement.
        for (var i = 0; i < warmupSteps; i++)
        {
            Drive(wheels, truck);
            world.Step(GameTime.FixedDeltaTime);
        }
        // Read before the stopwatch starts and again after it stops. The counter covers the
        // calling thread alone, so allocations made on other threads do not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            Drive(wheels, truck);
            world.Step(GameTime.FixedDeltaTime);
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1000 over steps gives microseconds per step: 250 ms over 1000 steps
        // is 250. The cast keeps fractions of a byte, and steps must be above zero for either
        // average to mean anything.
        return new PhysicsReport(label, world.Bodies.Count, world.Colliders.Count, steps, clock.Elapsed.TotalMilliseconds * 1000.0 / steps,
            (double)allocated / steps, truck.Velocity.Length());
    }

    private static void Drive(WheelCollider[] wheels, RigidBody truck)
    {
        // Circle at about 20 m/s over the undulating ground, so the truck keeps rolling over new cells and among the boxes.
        var torque = truck.Velocity.Length() < 20f ? 8000f : 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            // Wheels 2 and 3 drive and wheels 0 and 1 steer. Torque drops to zero at 20 m/s and
            // returns below it, which holds the speed without a brake.
            wheels[i].MotorTorque = i >= 2 ? torque : 0f;
            wheels[i].SteerAngle = i < 2 ? 4f : 0f;
        }
    }

    private static void BuildTerrain(Scene scene)
    {
        const int count = 257;
        const float cell = 4f;
        var heights = new float[count * count];
        for (var z = 0; z < count; z++)
        {
            for (var x = 0; x < count; x++)
            {
                // Samples are stored row by row along z, so x varies fastest; heights stay within
                // 1.5 m of zero.
                heights[z * count + x] = 1.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f);
            }
        }
        var ground = scene.CreateObject("terrain");
        ground.Layer = GameLayers.Terrain;
        // Shifts the field by half of 257 × 4 m, so its corner sits at -514 on both axes and the
        // truck starts near the middle.
        ground.Transform.Position = new Vector3(-count * cell * 0.5f, 0f, -count * cell * 0.5f);
        ground.AddComponent<HeightFieldCollider>(c => c.SetHeights(heights, count, count, cell));
    }

    private static WheelCollider[] BuildTruck(Scene scene)
    {
        var truck = scene.CreateObject("truck");
        truck.Layer = GameLayers.Bike;
        truck.Transform.Position = new Vector3(0f, 4f, 0f);
        truck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.4f, 1.2f, 7f); c.Center = new Vector3(0f, 0.4f, 0f); });
        truck.AddComponent<RigidBody>(b => b.Mass = 8000f);
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = scene.CreateObject($"wheel{i}", truck.Transform);
            wheel.Layer = GameLayers.Bike;
            // Even indices go left and odd ones right; the first pair sits at the front, z 2.6,
            // and the second at the rear, z -2.4.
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

    private static void BuildBoxes(Scene scene, int count)
    {
        // The smallest square grid that holds the count: 200 boxes give a side of 15. A count of
        // zero gives side 0, but the loop that divides by it never runs.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = scene.CreateObject($"traffic{i}");
            box.Layer = GameLayers.AIVehicles;
            // A car park 12 m apart beside the truck's circle, resting on the ground.
            var x = (i % side - side * 0.5f) * 12f + 260f;
            // With 200 boxes, box 0 stands at x 170, z -84 and box 199, in column 4 of row 13, at
            // x 218, z 72.
            var z = (i / side - side * 0.5f) * 12f + 6f;
            box.Transform.Position = new Vector3(x, 1f, z);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
            box.AddComponent<RigidBody>(b => { b.Mass = 1500f; b.IsKinematic = true; });
        }
    }
}
