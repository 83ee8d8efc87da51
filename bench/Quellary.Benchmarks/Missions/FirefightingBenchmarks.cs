using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Missions;
using Quellary.Game.Vehicles;

namespace Quellary.Benchmarks.Missions;

/// <summary>One frame of a fire fight: the hose at full flow on a burning shed's three fires, with splash, puddles, steam and smoke.</summary>
/// <remarks>The fires are too strong to go out while measured, so every frame carries the whole load.</remarks>
[MemoryDiagnoser]
public class FirefightingBenchmarks
{
    private const float Frame = 1f / 60f;

    private EngineLoop _loop = null!;
    private ParticleSimulation _simulation = null!;
    private PlayerHandler _player = null!;
    private List<FireHandler> _fires = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("firefighting-bench");
        _loop = new EngineLoop(context);
        Block(scene, "Yard", GameLayers.Road, new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 60f));
        Block(scene, "Shed", GameLayers.Buildings, new Vector3(0f, 3.5f, 16f), new Vector3(16f, 7f, 4f));
        var crackle = new AudioClip("Crackle", new float[64], 44100);
        var site = scene.CreateObject("Site");
        _fires = [];
        for (var i = 0; i < 3; i++)
        {
            _fires.Add(FireEffects.Build(site, $"Fire {i}", new Vector3((i - 1) * 5f, 0f, 12.5f), 1.5f, 1000f, crackle));
        }
        var group = site.AddComponent<FireGroupHandler>();
        group.Fires.AddRange(_fires);
        group.SpawnFires();

        var walker = scene.CreateObject("Firefighter");
        walker.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var nozzle = scene.CreateObject("Nozzle", walker.Transform);
        nozzle.Transform.LocalEulerAngles = new Vector3(2f, 0f, 0f);
        var stream = WaterEffects.Stream(nozzle);
        var reactions = scene.CreateObject("Reactions");
        WaterParticleCollisionHandler.Attach(nozzle, stream, reactions);
        _player = walker.AddComponent<PlayerHandler>(p => p.WaterSystem = stream);
        _player.ToggleHose();
        _simulation = ParticleSimulation.Of(scene);
        // Smoke lives six seconds: run until every pool holds its steady count.
        for (var i = 0; i < 8 * 60; i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    [Benchmark]
    public int FrameOfFirefighting()
    {
        _loop.RunFrame(Frame);
        return _simulation.LiveParticles;
    }

    /// <summary>A run whose stream fell short of the fires measured the wrong thing.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        var wetted = _fires.Count(f => f.FireHealth < f.Difficulty);
        if (_player.WaterSystem!.ParticleCount < 50 || _simulation.CollisionQueriesLastFrame == 0 || wetted == 0)
        {
            throw new InvalidOperationException(
                $"firefighting bench: {_player.WaterSystem.ParticleCount} drops in the air, {_simulation.CollisionQueriesLastFrame} collision tests, {wetted} fires wetted");
        }
    }

    private static void Block(Scene scene, string name, int layer, Vector3 at, Vector3 size)
    {
        var block = scene.CreateObject(name);
        block.Layer = layer;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
