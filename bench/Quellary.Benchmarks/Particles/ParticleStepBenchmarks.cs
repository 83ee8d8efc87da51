/*
 * Times one step of a scene's particle simulation with a steady number of live particles. Setup
 * lays out the yard, adds the emitters, sets the scene-wide collision budget and steps until
 * births and deaths balance. StepOneFrame then advances that same simulation, so each operation
 * starts where the last one ended. Cleanup checks the end state and throws if the load was not
 * kept up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quellary.Engine;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Benchmarks.Particles;

/// <summary>One frame of particle simulation: ten fountains falling onto a yard of boxes, with their paths tested against it.</summary>
/// <remarks>Divide the time per operation by <see cref="LiveParticles"/> for the cost of one particle-step.</remarks>
[MemoryDiagnoser]
public class ParticleStepBenchmarks
{
    private const int Fountains = 10;
    private const float Lifetime = 2f;
    private const float Frame = 1f / 60f;

    private ParticleSimulation _simulation = null!;

    [Params(1000, 5000)]
    public int LiveParticles { get; set; }

    /// <summary>Collision tests allowed per frame over the whole scene.</summary>
    [Params(256, 5000)]
    public int QueryBudget { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var context = new EngineContext();
        var scene = context.Scenes.LoadEmpty("particle-bench");
        BuildYard(scene);
        for (var i = 0; i < Fountains; i++)
        {
            var fountain = scene.CreateObject($"fountain{i}");
            // Two rows of five: i = 7 gives x = (2 - 2) * 12 = 0 and, as i / 5 is whole-number
            // division, z = (1 - 0.5) * 12 = 6.
            fountain.Transform.Position = new Vector3((i % 5 - 2) * 12f, 4f, (i / 5 - 0.5f) * 12f);
            fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            fountain.AddComponent<ParticleEmitter>(e =>
            {
                e.Seed = i + 1;
                // For 1000 particles each fountain has a share of 100 and 16 spare slots, so
                // emission is not cut off at the steady count.
                e.Capacity = LiveParticles / Fountains + 16;
                // Rate times lifetime is the steady count: 100 / 2 = 50 a second keeps 100 alive.
                e.EmissionRate = LiveParticles / Fountains / Lifetime;
                e.StartLifetime = Lifetime;
                e.StartSpeed = new ParticleRange(5f, 10f);
                e.StartSize = new ParticleRange(0.1f, 0.3f);
                e.SizeOverLife = ParticleCurve.Linear(1f, 2f);
                e.ColorOverLife = ParticleGradient.FadeOut;
                e.ConeAngle = 35f;
                e.GravityModifier = 1f;
                e.SimulationSpace = ParticleSpace.World;
                e.CollisionEnabled = true;
                e.MaxCollisionQueriesPerFrame = LiveParticles;
            });
        }
        _simulation = ParticleSimulation.Of(scene);
        _simulation.CollisionQueryBudget = QueryBudget;
        // Fill the pools to their steady count before measuring.
        for (var i = 0; i < (int)(Lifetime * 1.5f / Frame); i++)
        {
            // One and a half lifetimes, about 180 steps, so the first particles have died and
            // emission only replaces losses.
            _simulation.Step(Frame);
        }
    }

    [Benchmark]
    public int StepOneFrame()
    {
        _simulation.Step(Frame);
        return _simulation.LiveParticles;
    }

    /// <summary>A run whose pools drained or whose particles stopped hitting anything measured the wrong thing.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        // At 1000 particles, fewer than 900 left alive throws.
        if (_simulation.LiveParticles < LiveParticles * 0.9f || _simulation.CollisionQueriesLastFrame == 0)
        {
            throw new InvalidOperationException(
                $"particle bench: {_simulation.LiveParticles} live of {LiveParticles}, {_simulation.CollisionQueriesLastFrame} collision tests in the last frame");
        }
    }

    private static void BuildYard(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
        for (var i = 0; i < 40; i++)
        {
            var crate = scene.CreateObject($"crate{i}");
            // Eight columns and five rows; a 2 m crate centred at y = 1 stands on the ground's top
            // face at y = 0.
            crate.Transform.Position = new Vector3((i % 8 - 3.5f) * 7f, 1f, (i / 8 - 2f) * 7f);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
        }
    }
}
