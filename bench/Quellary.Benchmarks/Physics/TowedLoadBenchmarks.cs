using BenchmarkDotNet.Attributes;

namespace Quellary.Benchmarks.Physics;

/// <summary>
/// One physics step of a truck towing a loaded trailer: wheels, hitch joint and twelve crates together, over rolling ground
/// or over map 0's ground, there also with the hose rope run out (a step is then a whole frame of one fixed step, the rope's
/// own step and its per-frame measuring and ground finding included).
/// </summary>
[MemoryDiagnoser]
public class TowedLoadBenchmarks
{
    private TowedLoad _load = null!;

    public enum Ground
    {
        Rolling,
        Map0,
        Map0WithRope,
    }

    [Params(Ground.Rolling, Ground.Map0, Ground.Map0WithRope)]
    public Ground On { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _load = On == Ground.Rolling ? TowedLoad.Build() : TowedLoad.OnMap0(On == Ground.Map0WithRope);
        _load.Step(300);
        _load.EnsureUnderWay();
    }

    [GlobalCleanup]
    public void Cleanup() => _load.EnsureUnderWay();

    [Benchmark]
    public void Step() => _load.Step(1);
}
