/*
 * Runs the hose inside the whole game, where the water comes from FuelManager and the keys go
 * through the real input path. Each test plays a short script that leaves the truck and opens the
 * hose, then compares the player, the tank and the stream. The managers are reached through their
 * static instances, so they are valid only while the DrivingGame is alive.
 */
using System.Text.Json;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>The hose on the shipped scene, fed from the active truck's tank.</summary>
public sealed class HoseTankTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    private static PlayerHandler Player => GameManager.Instance!.Player!;

    [Fact]
    public void Spraying_drains_a_twentieth_of_a_unit_a_second_and_stops_when_the_firefighter_climbs_back_in()
    {
        var tank = FuelManager.Instance!;
        var before = tank.RemainingWater;
        // C climbs out of the truck and Q opens the hose; further down, C climbs back in.
        _driving.Game.Play("0 key C\n2 key Q", extraFrames: 0);
        Assert.True(Player.IsWaterFlowing);

        _driving.Game.Step(600);
        var sprayed = before - tank.RemainingWater;
        // 600 frames are ten seconds, so about 0.5 units should be gone; the bounds of 0.475 and
        // 0.525 leave half a second either way.
        Assert.InRange(sprayed, 0.05f * 9.5f, 0.05f * 10.5f);
        Assert.True(Player.WaterSystem!.ParticleCount > 50, "no stream in the air");
        var hose = JsonDocument.Parse(StateDump.ToJson(_driving.Game.Context)).RootElement.GetProperty("hose");
        Assert.True(hose.GetProperty("on").GetBoolean());
        Assert.Equal(1.0, hose.GetProperty("flow").GetDouble());
        Assert.Equal(tank.RemainingWater, hose.GetProperty("waterLeft").GetSingle(), 4);

        _driving.Game.Play("0 key C", extraFrames: 20);
        Assert.False(Player.IsHoseActive);
        var after = tank.RemainingWater;
        _driving.Game.Step(120);
        // Two more seconds without any loss show that climbing in shut the water off, not just the
        // hose's flag.
        Assert.Equal(after, tank.RemainingWater);
    }

    [Fact]
    public void A_hose_opened_on_an_empty_tank_gives_no_water_and_says_the_tank_is_empty()
    {
        // The capacity has to drop before the reset, which fills the tank to that capacity and so
        // leaves it empty.
        DrivingGame.Truck.WaterCapacity = 0f;
        FuelManager.Instance!.ResetWater();
        _driving.Game.Play("0 key C\n2 key Q", extraFrames: 30);

        Assert.True(Player.IsHoseActive);
        Assert.False(Player.IsWaterFlowing);
        Assert.Equal(0f, Player.WaterSystem!.EmissionRate);
        Assert.Equal(0, Player.WaterSystem.ParticleCount);
        Assert.Equal(PlayerHandler.EmptyTankMessage, IngameMessageManager.Instance!.VisibleMessage);
    }
}
