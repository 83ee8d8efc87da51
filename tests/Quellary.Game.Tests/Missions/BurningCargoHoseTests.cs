/*
 * Sprays a burning load with the player's hose in a small physics world and counts the simulation
 * steps in which its fire loses health. The count must grow with the cargo's difficulty, and steam
 * must appear along the way.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Missions;
using Quellary.Game.Tests.World;

namespace Quellary.Game.Tests.Missions;

public sealed class BurningCargoHoseTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_burning_load_goes_out_under_the_stream_after_three_seconds_of_water_per_unit_of_difficulty_and_steams_meanwhile(float difficulty)
    {
        var pile = _world.Scene.CreateObject("BurningCargo");
        pile.Layer = GameLayers.Fire;
        pile.Transform.Position = new Vector3(0f, -1f, 7f);
        pile.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.8f, 2f));
        var cargo = pile.AddComponent<CargoHandler>(c => c.Difficulty = difficulty);
        // Called after Difficulty is set, so the fire starts with the difficulty under test.
        cargo.ResetFire();
        var rig = HoseRig.Build(_world.Scene);
        rig.Player.ToggleHose();
        var steam = _world.Scene.Find("SteamParticles")!.GetComponent<ParticleEmitter>()!;

        var (wet, elapsed, steamed) = (0, 0, false);
        // Gives up after 600 steps, so a stream that misses fails the assertion below instead of
        // looping forever.
        while (!cargo.IsFireExtinguished && elapsed++ < 60 * 10)
        {
            var before = cargo.FireHealth;
            _world.Step();
            wet += cargo.FireHealth < before ? 1 : 0;
            steamed |= steam.ParticleCount > 0;
        }

        Assert.True(cargo.IsFireExtinguished);
        // Only steps that lowered the health count, so the water's flight time is left out: 180
        // steps at difficulty 1 and 90 at 0.5, give or take one.
        Assert.InRange(wet, difficulty * 180f - 1f, difficulty * 180f + 1f);
        Assert.True(steamed, "water on a burning load should steam");
    }
}
