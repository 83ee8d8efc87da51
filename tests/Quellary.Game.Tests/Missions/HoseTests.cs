/*
 * Checks the hose on its own: how its flow rises and falls, what the water leaves on each kind of
 * surface and how often steam puffs. HoseRig supplies the firefighter at the origin facing +Z, and
 * Block puts a target in the stream's way. Flow and surfaces are tested by stepping the world with
 * the hose open, while the steam test keeps the hose shut and feeds its own collisions to the
 * handler. Times are counted in frames, 60 to the second.
 */
using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Missions;
using Quellary.Game.Tests.World;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>The hose on a bare scene: a firefighter with the stream and its reactions, no truck, no tank.</summary>
public sealed class HoseTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    private (PlayerHandler Player, ParticleEmitter Stream, WaterParticleCollisionHandler Water) Firefighter()
    {
        var rig = HoseRig.Build(_world.Scene);
        return (rig.Player, rig.Stream, rig.Water);
    }

    /// <summary>
    /// The layer decides which reaction the water leaves, and the box collider is what the drops
    /// hit.
    /// </summary>
    private SceneObject Block(string name, int layer, Vector3 at, Vector3 size)
    {
        var block = _world.Scene.CreateObject(name);
        block.Layer = layer;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>(c => c.Size = size);
        return block;
    }

    [Fact]
    public void The_stream_swells_to_full_flow_in_a_twentieth_of_a_second_and_runs_out_over_two_seconds_as_it_sags()
    {
        var (player, stream, _) = Firefighter();
        Assert.True(player.Ready);
        Assert.Equal((0f, 1f), (stream.EmissionRate, stream.GravityModifier));
        var full = player.BaseWaterEmissionRate;

        player.ToggleHose();
        // Three frames are the twentieth of a second in which the flow reaches its full rate.
        _world.Step(3);
        Assert.Equal(full, stream.EmissionRate);
        Assert.Equal(player.BaseGravityModifier, stream.GravityModifier);

        player.ToggleHose();
        // One of the two seconds of running out, so about half the flow is left. Gravity is
        // already back at 1 by then, which makes the weakening stream sag.
        _world.Step(60);
        Assert.InRange(stream.EmissionRate, full * 0.45f, full * 0.55f);
        Assert.Equal(1f, stream.GravityModifier);
        // With the 60 before, this makes 121 frames, one more than the two seconds, so that
        // rounding in the frame times cannot leave a trace of flow.
        _world.Step(61);
        Assert.Equal(0f, stream.EmissionRate);
        Assert.True(stream.ParticleCount > 0 || stream.IsPlaying, "the emitter stays ready for the next opening");

        player.ToggleHose();
        _world.Step(10);
        // Unlike ToggleHose, this cuts the flow and restores gravity at once, with no frame
        // stepped in between.
        player.ForceDisableHose();
        Assert.False(player.IsHoseActive);
        Assert.Equal((0f, 1f), (stream.EmissionRate, stream.GravityModifier));
    }

    [Theory]
    [InlineData(GameLayers.Buildings, "BuildingSplash")]
    [InlineData(GameLayers.Road, "GroundPuddle")]
    [InlineData(GameLayers.Fire, "SteamParticles")]
    [InlineData(GameLayers.Terrain, null)]
    public void Water_landing_on_a_surface_leaves_the_reaction_of_its_layer(int layer, string? reaction)
    {
        var (player, _, _) = Firefighter();
        // The block is 1 deep and centred at 8, so the water meets it at Z 7.5.
        Block("Target", layer, new Vector3(0f, 0f, 8f), new Vector3(6f, 6f, 1f));
        player.ToggleHose();

        _world.Step(90);

        // All three emitters are checked in each case, so a surface must leave its own reaction
        // and neither of the others. For Terrain the name is null and all of them must stay empty.
        foreach (var name in (string[])["BuildingSplash", "GroundPuddle", "SteamParticles"])
        {
            var emitter = _world.Scene.Find(name)!.GetComponent<ParticleEmitter>()!;
            if (name == reaction)
            {
                Assert.True(emitter.ParticleCount > 0, $"{name} is empty");
            }
            else
            {
                Assert.Equal(0, emitter.ParticleCount);
            }
        }
    }

    [Fact]
    public void Steam_puffs_at_most_once_a_tenth_of_a_second_however_many_drops_reach_the_fire()
    {
        var (_, stream, water) = Firefighter();
        var fire = Block("Fire", GameLayers.Fire, new Vector3(0f, 0f, 8f), Vector3.One);
        var drops = new ParticleCollisionEvent[5];
        // Five equal hits on the near face of the fire block, whose Z runs from 7.5 to 8.5.
        Array.Fill(drops, new ParticleCollisionEvent(fire.GetComponent<Collider>()!, new Vector3(0f, 0f, 7.5f), -Vector3.UnitZ, Vector3.UnitZ * 16f));
        var steam = _world.Scene.Find("SteamParticles")!.GetComponent<ParticleEmitter>()!;

        var puffs = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            // Counted around the two calls only and before the world steps, so puffs that fade
            // during a step do not lower the sum.
            var before = steam.ParticleCount;
            water.OnParticleCollision(stream, fire, drops);
            water.OnParticleCollision(stream, fire, drops);
            puffs += steam.ParticleCount - before;
            _world.Step();
        }

        // Sixty frames are one second and hold ten tenths; rounding of the frame times may cost
        // one puff. Without the limit, 120 batches of five drops would give far more.
        Assert.InRange(puffs, 9, 10);
    }
}
