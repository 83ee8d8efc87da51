/*
 * Builds a settled pile once, prepares two kinds of ray with a fixed seed, and times casting them
 * all. Setup fills the origin and direction arrays in step, index by index, and runs the benchmark
 * body once as a check. The timed method then only reads that state, so each call repeats the same
 * casts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine.Physics;

namespace Quellary.Benchmarks.Physics;

/// <summary>Rays into the 1 000-box resting pile: straight down onto the columns, and slanted ones across their tops.</summary>
[MemoryDiagnoser]
public class PileRaycastBenchmarks
{
    private const int RayCount = 256;

    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var pile = RestingPile.Build(1000, 10);
        pile.Step(60);
        pile.EnsureAtRest();
        _world = pile.World;
        var random = new Random(17);
        for (var i = 0; i < RayCount; i++)
        {
            var x = (random.NextSingle() * 2f - 1f) * pile.HalfWidth;
            var z = (random.NextSingle() * 2f - 1f) * pile.HalfWidth;
            if (i % 2 == 0)
            {
                _origins[i] = new Vector3(x, 10f, z);
                _directions[i] = -Vector3.UnitY;
            }
            else
            {
                var heading = random.NextSingle() * MathF.Tau;
                _origins[i] = new Vector3(x, 3f, z);
                // The normalised slope falls about 0.29 m per metre, so a ray from 3 m up meets
                // ground level after roughly 10.4 m, inside the 20 m range. Near the rim it can
                // pass beyond the ground box and miss.
                _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(heading), -0.3f, MathF.Sin(heading)));
            }
        }
        if (Raycasts() < RayCount / 2)
        {
            throw new InvalidOperationException("Most rays should hit the pile or its ground.");
        }
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Raycasts()
    {
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (_world.Raycast(_origins[i], _directions[i], out _, 20f))
            {
                hits++;
            }
        }
        return hits;
    }
}
