using BenchmarkDotNet.Attributes;

namespace Quellary.Benchmarks.Physics;

/// <summary>One physics step of a truck towing a loaded trailer over rolling ground: wheels, hitch joint and a small stack together.</summary>
[MemoryDiagnoser]
public class TowedLoadBenchmarks
{
    private TowedLoad _load = null!;

    [GlobalSetup]
    public void Setup()
    {
        _load = TowedLoad.Build();
        _load.Step(300);
        _load.EnsureUnderWay();
    }

    [GlobalCleanup]
    public void Cleanup() => _load.EnsureUnderWay();

    [Benchmark]
    public void Step() => _load.Step(1);
}
