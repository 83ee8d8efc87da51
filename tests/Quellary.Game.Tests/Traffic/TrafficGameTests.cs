/*
 * Plays the real game through its menus and checks the traffic that results on both maps. EnterMap
 * drives the clicks that start a map, after which the tests read the traffic manager's singleton,
 * step more frames and compare its state with vehicle positions, the physics world or the JSON
 * state dump. Together they cover the population size, a knocked car's return to its lane, the
 * change from one map to the other and the height of vehicles above the road. Each test has its
 * own game fixture, disposed at the end.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Diagnostics;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficGameTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The clicks go through the popup and the level select before the map button, so the button
    /// named must be one offered there. The closing dump writes to /dev/null, so its output is
    /// discarded.
    /// </summary>
    private void EnterMap(string button) => _game.Play($"""
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click {button}
        120 dump /dev/null
        """);

    /// <summary>
    /// The two maps differ in how a hit vehicle reacts: on map 0 it rejoins traffic by itself, on
    /// map 1 it stops and becomes physical.
    /// </summary>
    [Theory]
    [InlineData("StartGameMap1", 0, TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin)]
    [InlineData("StartGameMap2", 1, TrafficLaneManager.ActionWhenHit.StopBecomePhysical)]
    public void Entering_a_map_populates_200_vehicles_around_the_truck(string button, int mapID, TrafficLaneManager.ActionWhenHit action)
    {
        EnterMap(button);
        var traffic = TrafficLaneManager.Instance!;
        Assert.Equal(mapID, traffic.CachedActiveMap);
        Assert.Equal(action, traffic.TrafficActionWhenHit);
        Assert.Equal(200, traffic.TotalAIVehicles);
        // The four mode counters must add up to the total, so a vehicle that is counted twice or
        // dropped during a mode change shows up here.
        Assert.Equal(200, traffic.CalcMode0Count + traffic.CalcMode1Count + traffic.CalcMode2Count + traffic.CalcMode3Count);
        var truck = VehicleManager.Instance!.GetActiveVehicle().Container!.Transform;
        Assert.Equal([truck], traffic.TrafficMonitoredTransforms);
        // The dump is checked against the same figures, which catches a dump that disagrees with
        // the manager's own state.
        using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        var json = dump.RootElement.GetProperty("traffic");
        Assert.Equal(200, json.GetProperty("total").GetInt32());
        Assert.Equal(200, json.GetProperty("vehicles").GetArrayLength());
        Assert.Equal(200, json.GetProperty("modes").EnumerateArray().Sum(m => m.GetInt32()));
        Assert.Equal(0, dump.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Follows one car through the whole rejoin by sampling its state from the dump, and expects it
    /// to have been seen both planning and following before it is back.
    /// </summary>
    [Fact]
    public void A_knocked_car_on_map_0_plans_over_the_map_mesh_follows_it_and_is_back_on_its_lane()
    {
        EnterMap("StartGameMap1");
        var traffic = TrafficLaneManager.Instance!;
        // Take limits each lane to its live entries, and First throws if no car is in mode 0 or 1.
        var entry = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).SelectMany(l => l.ActiveAIVehicles.Take(l.TotalActiveAIVehicles))
            .First(e => e.CalculationMode <= 1);
        var car = traffic.CarObjects[entry.VehicleID];
        var handler = car.CarHandler!;
        handler.DebugBringOffRoad();
        Assert.False(car.IsOnRoad);
        var states = new HashSet<string>();
        // Gives the car at most 3600 frames and stops early once it is back. The state is sampled
        // every 10 frames, so a state shorter than that can go unseen, and a larger step would
        // make the two Contains checks less dependable.
        for (var frame = 0; frame < 60 * 60 && !car.IsOnRoad; frame += 10)
        {
            _game.Step(10);
            using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
            var vehicle = dump.RootElement.GetProperty("traffic").GetProperty("vehicles").EnumerateArray()
                .First(v => v.GetProperty("id").GetInt32() == entry.VehicleID);
            states.Add(vehicle.GetProperty("rejoin").GetProperty("state").GetString()!);
        }
        // Back on the lane by having caught up with its entry, or by the manager once the entry has drawn it too far off.
        Assert.True(car.IsOnRoad);
        Assert.Contains("planning", states);
        Assert.Contains("following", states);
        Assert.DoesNotContain(_game.LogLines.Lines, l => l.Message.StartsWith("Failed to", StringComparison.Ordinal));
    }

    [Fact]
    public void Going_to_the_other_map_replaces_the_population_with_one_on_its_own_lanes()
    {
        EnterMap("StartGameMap1");
        var traffic = TrafficLaneManager.Instance!;
        // The vehicle objects are copied into a list before the cleanup, so they can still be
        // examined after the manager has replaced its own.
        var first = traffic.CarObjects.Select(c => c.VehicleObj!).ToList();
        // The level is cleaned up before the other map is chosen and entered, and the following
        // 120 frames leave time for destroying the old vehicles and populating anew.
        Quellary.Game.Flow.GameManager.Instance!.CleanupLevel();
        Quellary.Game.Flow.GameManager.Instance.SetMap(1);
        Quellary.Game.Flow.GameManager.Instance.EnterGame();
        _game.Step(120);
        Assert.All(first, v => Assert.True(v.IsDestroyed));
        Assert.Equal(200, traffic.TotalAIVehicles);
        Assert.Equal(1, traffic.PopulatedMap);
        // Sums the counts over the new map's lanes, which shows that the 200 vehicles live on this
        // network and not merely in the manager's total.
        var lanes = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).Sum(l => l.TotalActiveAIVehicles);
        Assert.Equal(200, lanes);
    }

    [Theory]
    [InlineData("StartGameMap1")]
    [InlineData("StartGameMap2")]
    public void Every_near_vehicle_stays_on_the_road_surface_under_it(string button)
    {
        EnterMap(button);
        var traffic = TrafficLaneManager.Instance!;
        var physics = PhysicsWorld.Of(_game.Scene);
        var checkedVehicles = 0;
        for (var second = 0; second < 30; second++)
        {
            _game.Step(60);
            foreach (var road in traffic.ActiveMapTrafficData!.RoadData)
            {
                foreach (var lane in road.Lanes)
                {
                    foreach (var entry in lane.ActiveAIVehicles)
                    {
                        var car = traffic.CarObjects[entry.VehicleID];
                        // Vehicles in mode 3, the farthest, and those knocked off the road are
                        // left out, as the height rule is tested only for near cars that follow a
                        // lane.
                        if (entry.CalculationMode > 2 || !car.IsOnRoad)
                        {
                            continue;
                        }
                        var position = car.VehicleObj!.Transform.Position;
                        // The ray starts 5 m above the car and is 20 m long, so it finds a road
                        // surface down to 15 m below the car. The mask limits it to the road
                        // layer, which keeps the car's own collider from being hit.
                        Assert.True(physics.Raycast(position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << GameLayers.Road),
                            $"no road under vehicle {entry.VehicleID} at {position}");
                        Assert.InRange(position.Y - hit.Point.Y, -0.5f, 0.5f);
                        checkedVehicles++;
                    }
                }
            }
        }
        // Guards against passing with nothing checked: over 30 rounds, this asks for more than one
        // near vehicle per round on average.
        Assert.True(checkedVehicles > 30, $"only {checkedVehicles} near vehicle checks");
    }
}
