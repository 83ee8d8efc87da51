using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Diagnostics;

namespace Quellary.Benchmarks.Physics;

/// <summary>The world the physics and vehicle suites share: rolling ground, a circle to drive round and a car park of resting kinematic bodies beside it.</summary>
public static class BenchGround
{
    private const int Cells = 257;
    private const float CellSize = 4f;

    /// <summary>How far to turn right, in degrees, for a point a little ahead on a circle round the origin, clockwise seen from above.</summary>
    /// <remarks>A fixed steer lets a truck wander over the rolling ground until, in a run as long as BenchmarkDotNet's, it
    /// drives off the edge or into the boxes, and the figures measure a fall or a stall instead of driving.</remarks>
    public static float HeadingErrorOnCircle(Transform transform, float radius) => HeadingErrorOnCircle(transform, radius, Vector2.Zero);

    /// <summary>The same for a circle round a centre (x, z).</summary>
    public static float HeadingErrorOnCircle(Transform transform, float radius, Vector2 centre)
    {
        const float lead = 0.3f;
        var position = new Vector2(transform.Position.X, transform.Position.Z) - centre;
        var ahead = MathF.Atan2(position.Y, position.X) - lead;
        var target = new Vector2(MathF.Cos(ahead), MathF.Sin(ahead)) * radius;
        return ScriptDriver.HeadingError(new Vector2(transform.Forward.X, transform.Forward.Z), target - position);
    }

    /// <summary>Throws when the truck left the ground or stalled, where the figures would not measure driving.</summary>
    public static void RequireDriving(string suite, Vector3 position, float speed)
    {
        const float half = Cells * CellSize * 0.5f;
        if (MathF.Abs(position.X) > half || MathF.Abs(position.Z) > half || position.Y < -5f || speed < 5f)
        {
            throw new InvalidOperationException($"The {suite} benchmark's truck is no longer driving on the ground (at {position}, {speed:F1} m/s); its figures do not hold.");
        }
    }

    /// <summary>A 257 × 257 height field of 4 m cells centred on the origin, undulating by up to 1.5 m.</summary>
    public static void Terrain(Scene scene)
    {
        var heights = new float[Cells * Cells];
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                heights[z * Cells + x] = 1.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f);
            }
        }
        var ground = scene.CreateObject("terrain");
        ground.Layer = GameLayers.Terrain;
        ground.Transform.Position = new Vector3(-Cells * CellSize * 0.5f, 0f, -Cells * CellSize * 0.5f);
        ground.AddComponent<HeightFieldCollider>(c => c.SetHeights(heights, Cells, Cells, CellSize));
    }

    /// <summary>Kinematic car-sized boxes 12 m apart from 170 m out along +X, beside the trucks' circles, resting on the ground.</summary>
    public static void ParkedBoxes(Scene scene, int count)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = scene.CreateObject($"traffic{i}");
            box.Layer = GameLayers.AIVehicles;
            box.Transform.Position = new Vector3((i % side - side * 0.5f) * 12f + 260f, 1f, (i / side - side * 0.5f) * 12f + 6f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
            box.AddComponent<RigidBody>(b => { b.Mass = 1500f; b.IsKinematic = true; });
        }
    }
}
