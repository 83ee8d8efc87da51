using System.Collections;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Game.AICars;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;
using Quellary.Game.World;

namespace Quellary.Benchmarks.AICars;

/// <summary>One frame's share of the planning runs of five cars knocked off their lanes by the truck on map 0, on the map's own mesh and colliders.</summary>
/// <remarks>
/// The game is entered and the five cars knocked as in play; once their runs are under way the game's frames stop and each
/// operation resumes every car's run by one frame, as the scheduler does. A finished run starts the next one, so the
/// operations cover whole runs, their heavy first frames included.
/// </remarks>
[MemoryDiagnoser]
public class RejoinPlanningBenchmarks
{
    private const int Cars = 5;

    private const string EnterMap0 = """
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        """;

    private readonly List<AICarHandler> _handlers = [];
    private readonly List<IEnumerator> _runs = [];
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new EngineContext(), new LaunchOptions { Headless = true, SkipsStartScene = true });
        _host.Start();
        _host.Play(InputScript.Parse(EnterMap0, "enter-map0"), 120);
        var traffic = TrafficLaneManager.Instance;
        if (ScreenManager.Instance?.IsIngame() != true || traffic is not { TrafficActionWhenHit: TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin }
            || WorldManager.Instance?.ActiveNavMesh is null)
        {
            throw new InvalidOperationException("map 0 with rejoining traffic and its road mesh did not come up");
        }
        var truck = VehicleManager.Instance!.GetActiveVehicle().Container!.Transform.Position;
        var nearest = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).SelectMany(l => l.ActiveAIVehicles.Take(l.TotalActiveAIVehicles))
            .Where(e => e.CalculationMode <= 2).Select(e => traffic.CarObjects[e.VehicleID])
            .OrderBy(c => Vector3.Distance(c.VehicleObj!.Transform.Position, truck)).Take(Cars).ToList();
        foreach (var car in nearest)
        {
            car.CarHandler!.DebugBringOffRoad();
            _handlers.Add(car.CarHandler);
        }
        _host.Play(InputScript.Parse($"{(int)(AICarHandler.RejoinDelay * 60f) + 5} dump /dev/null", "knocked"), 0);
        if (_handlers.Count != Cars || _handlers.Any(h => !h.PathData.IsPlanning || h.NavigationMesh is not null || h.SelfVehicleData!.IsOnRoad))
        {
            throw new InvalidOperationException("the five knocked cars are not planning on the map's mesh");
        }
        // From here the benchmark resumes the runs itself, so the game's own sequences for these cars stop.
        foreach (var handler in _handlers)
        {
            handler.StopAllSequences();
            _runs.Add(handler.GeneratePath(handler.SelfVehicleData!.LastTargetPosition));
        }
        ReportWholeRuns();
    }

    /// <summary>Plays every car's run to its end a few times, timing each frame for the worst one BenchmarkDotNet's mean hides, and throws if a run delivers no way back or logs a failure.</summary>
    private void ReportWholeRuns()
    {
        var errors = _host.Log.ErrorCount;
        var frameTimes = new List<double>();
        var runFrames = new List<int>();
        var waypoints = new List<int>();
        for (var round = 0; round < 6; round++)
        {
            foreach (var handler in _handlers)
            {
                handler.PathData.HasPathGenerated = false;
            }
            var frames = 0;
            while (_handlers.Any(h => !h.PathData.HasPathGenerated) && frames < 10_000)
            {
                var start = Stopwatch.GetTimestamp();
                FivePlanningFrame();
                // The first round compiles the run's code; its frames are not timed.
                if (round > 0)
                {
                    frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                frames++;
            }
            runFrames.Add(frames);
            waypoints.AddRange(_handlers.Select(h => h.PathData.GeneratedPath.Count));
        }
        if (_host.Log.ErrorCount != errors || waypoints.Any(w => w < 2))
        {
            throw new InvalidOperationException($"a planning run failed: {_host.Log.ErrorCount - errors} error line(s), waypoints {string.Join(' ', waypoints)}");
        }
        frameTimes.Sort();
        Console.WriteLine($"// {Cars} cars planning on map 0: runs of {runFrames.Min()}-{runFrames.Max()} frames, {waypoints.Min()}-{waypoints.Max()} waypoints; "
            + $"frame share median {frameTimes[frameTimes.Count / 2] * 1000:F1} µs, 99th percentile {frameTimes[frameTimes.Count * 99 / 100] * 1000:F1} µs, worst {frameTimes[^1] * 1000:F1} µs");
    }

    [Benchmark]
    public int FivePlanningFrame()
    {
        for (var i = 0; i < _runs.Count; i++)
        {
            if (!_runs[i].MoveNext() || !_handlers[i].PathData.IsPlanning)
            {
                throw new InvalidOperationException($"car {i} stopped planning");
            }
        }
        return _runs.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
