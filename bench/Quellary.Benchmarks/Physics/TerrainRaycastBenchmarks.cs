using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine.Physics;

namespace Quellary.Benchmarks.Physics;

/// <summary>
/// Straight-down rays onto map 0's height field, as ground probes cast them, and rays tilted a few degrees as a truck's
/// wheels cast them along its own down axis, beside one plain height lookup.
/// </summary>
[MemoryDiagnoser]
public class TerrainRaycastBenchmarks
{
    private const int RayCount = 256;

    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _wheelDirections = new Vector3[RayCount];
    private PhysicsWorld _world = null!;
    private HeightFieldCollider _terrain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _terrain = MapTerrain.Build(0, out _world, out var ground);
        var random = new Random(23);
        var width = (ground.Columns - 1) * ground.CellSize;
        var depth = (ground.Rows - 1) * ground.CellSize;
        for (var i = 0; i < RayCount; i++)
        {
            var x = ground.OriginX + random.NextSingle() * width;
            var z = ground.OriginZ + random.NextSingle() * depth;
            // From a wheel's height above the ground, two metres of travel.
            _terrain.TrySample(x, z, out var height, out _);
            _origins[i] = new Vector3(x, height + 1f, z);
            // A body rolled or pitched by up to 3°.
            var tilt = random.NextSingle() * 3f * MathF.PI / 180f;
            var heading = random.NextSingle() * MathF.Tau;
            _wheelDirections[i] = new Vector3(MathF.Sin(tilt) * MathF.Cos(heading), -MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(heading));
        }
        if (VerticalRays() != RayCount || WheelRays() != RayCount)
        {
            throw new InvalidOperationException("Every ray from a metre above the ground must find it.");
        }
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int VerticalRays()
    {
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (_world.Raycast(_origins[i], -Vector3.UnitY, out _, 2f))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int WheelRays()
    {
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (_world.Raycast(_origins[i], _wheelDirections[i], out _, 2f))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
    public float HeightLookups()
    {
        var sum = 0f;
        for (var i = 0; i < RayCount; i++)
        {
            _terrain.TrySample(_origins[i].X, _origins[i].Z, out var height, out _);
            sum += height;
        }
        return sum;
    }
}
