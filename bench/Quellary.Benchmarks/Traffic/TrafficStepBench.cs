using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Scenes;
using Quellary.Game.Traffic;

namespace Quellary.Benchmarks.Traffic;

/// <summary>One frame of the traffic loop (movement, detail modes, blockage, alignment, placement) over a ring network.</summary>
/// <remarks>
/// Divide the time per operation by <see cref="Vehicles"/> for the cost of one vehicle-step. "Near" puts a monitored
/// transform by one ring, so vehicles there take modes 0 to 2 and the rest mode 3; "Far" leaves every vehicle in mode 3.
/// </remarks>
[MemoryDiagnoser]
public class TrafficStepBench
{
    /// <summary>Vehicles per ring: about one per 40 m of lane.</summary>
    private const int VehiclesPerRing = 40;

    private TrafficLaneManager _traffic = null!;

    [Params(200, 2000, 20000)]
    public int Vehicles { get; set; }

    [Params("Near", "Far")]
    public string Mix { get; set; } = "Near";

    [GlobalSetup]
    public void Setup()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("traffic-bench");
        var rings = Math.Max(1, Vehicles / VehiclesPerRing);
        var network = RingNetwork.Build(rings, context.Log);
        var extent = (int)MathF.Ceiling(MathF.Sqrt(rings)) * RingNetwork.Spacing;
        var ground = scene.CreateObject("Road");
        ground.Layer = GameLayers.Road;
        ground.Transform.Position = new Vector3(extent / 2f, -0.5f, extent / 2f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(extent + 400f, 1f, extent + 400f));
        _traffic = scene.CreateObject("Traffic").AddComponent<TrafficLaneManager>(m =>
        {
            m.TrafficData.Add(network);
            m.CarTemplates.Add(GameSceneBuilder.VehiclePrefab(GameSceneBuilder.TrafficVehicles[1]));
            m.RoadLayer = 1 << GameLayers.Road;
            m.DistanceBetweenVehicles = 13f;
            m.LaneWidth = 3f;
        });
        _traffic.SetActiveMap(0);
        _traffic.PopulateTraffic(Vehicles);
        var truck = scene.CreateObject("Truck");
        truck.Transform.Position = Mix == "Near" ? RingNetwork.SideMiddle(rings, 0) : new Vector3(-5000f, 0f, -5000f);
        _traffic.AddMonitoredTransform(truck.Transform);
        for (var frame = 0; frame < 600; frame++)
        {
            _traffic.UpdateTraffic(1f / 60f);
        }
        Console.WriteLine($"// {Vehicles} vehicles ({_traffic.TotalAIVehicles} placed), {Mix}: modes {_traffic.CalcMode0Count} {_traffic.CalcMode1Count} {_traffic.CalcMode2Count} {_traffic.CalcMode3Count}");
    }

    [Benchmark]
    public void Frame() => _traffic.UpdateTraffic(1f / 60f);
}
