using BenchmarkDotNet.Attributes;

namespace Quellary.Benchmarks.Physics;

/// <summary>One physics step of a resting pile; divide by <see cref="Boxes"/> for the cost per body.</summary>
[MemoryDiagnoser]
public class PileStepBenchmarks
{
    private RestingPile _pile = null!;

    [Params(200, 1000, 5000)]
    public int Boxes { get; set; }

    [Params(8, 10)]
    public int Iterations { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pile = RestingPile.Build(Boxes, Iterations);
        _pile.Step(120);
        _pile.EnsureAtRest();
    }

    [GlobalCleanup]
    public void Cleanup() => _pile.EnsureAtRest();

    [Benchmark]
    public void Step() => _pile.Step(1);
}
