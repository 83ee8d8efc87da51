using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Engine.Rendering;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;
using Quellary.Game.Vehicles;

namespace Quellary.Benchmarks.Rendering;

/// <summary>One frame's visibility pass over map 0's renderers, the truck on the road out of the spawn, the camera turning.</summary>
/// <remarks>
/// Each operation turns the main camera a degree about its own position and moves the truck a little along its heading and
/// back, so renderers come into and leave the view and the truck's own renderers move, as in a drive.
/// </remarks>
[MemoryDiagnoser]
public class VisibilityBenchmarks
{
    private const string EnterMap0AndDrive = """
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        240 driveto -420 -1690
        """;

    private GameHost _host = null!;
    private Engine.Scene.Scene _scene = null!;
    private Engine.Scene.Transform _camera = null!;
    private Engine.Scene.Transform _truck = null!;
    private Vector3 _truckHome;
    private int _operation;

    /// <summary>Vehicles on the map's roads besides the truck.</summary>
    [Params(0, 200)]
    public int Traffic { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new EngineContext(), new LaunchOptions { Headless = true, SkipsStartScene = true, TrafficPopulation = Traffic });
        _host.Start();
        _host.Play(InputScript.Parse(EnterMap0AndDrive, "enter-map0"), 900);
        if (ScreenManager.Instance?.IsIngame() != true || Camera.Main is null)
        {
            throw new InvalidOperationException("map 0 did not come up with a main camera");
        }
        _scene = _host.Context.Scenes.Active!;
        _camera = Camera.Main.Transform;
        _truck = VehicleManager.Instance!.GetActiveVehicle().Container!.Transform;
        _truckHome = _truck.Position;
        if (StaticMeshRenderer.EnabledIn(_scene).Count < 1000)
        {
            throw new InvalidOperationException("the map's baked renderers are not enabled");
        }
    }

    [Benchmark]
    public void VisibilityPass()
    {
        _operation++;
        _camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f) * _camera.Rotation;
        _truck.Position = _truckHome + (_operation % 2 == 0 ? Vector3.Zero : 0.25f * _truck.Forward);
        RendererVisibility.Update(_scene);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Finish();
        _host.Dispose();
    }
}
