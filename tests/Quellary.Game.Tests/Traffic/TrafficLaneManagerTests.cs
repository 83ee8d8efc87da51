/*
 * Checks the traffic manager's rules one at a time on the small test network: ray budget, distance
 * modes, monitored transforms, spawning, despawning, closed roads and population. The first two
 * are static calculations tested by tables of values, while the rest act on a manager from a fresh
 * fixture. Several tests never step a frame, because spawning, counting and closing roads take
 * effect within the call itself. Those about movement and destruction step frames and compare the
 * state before and after.
 */
using System.Numerics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficLaneManagerTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>
    /// At tier 0, 200 near vehicles make 20 tens and a budget of 35, a factor of 1.75. Ten vehicles
    /// give 2, so the fraction is not simply cut off, and no near vehicles give no rays.
    /// </summary>
    [Theory]
    [InlineData(23, 1, 5)]
    [InlineData(23, 0, 5)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(10, 1, 2)]
    [InlineData(10, 0, 2)]
    [InlineData(200, 0, 35)]
    public void The_ray_budget_is_one_per_ten_near_vehicles_times_the_tier_factor(int nearVehicles, int tier, int budget) =>
        Assert.Equal(budget, TrafficLaneManager.RayBudget(nearVehicles, tier));

    /// <summary>
    /// The rows sit on either side of each limit. At tier 1, mode 0 ends between 31 and 32 m (961
    /// and 1024 squared), mode 1 between 141 and 142 m (19881 and 20164), and mode 3 begins at
    /// exactly 200 m. Tier 0 switches sooner: 20 m is already mode 1 and 116 m is mode 3.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 1)]
    [InlineData(20f, 1, 0)]
    [InlineData(31f, 1, 0)]
    [InlineData(32f, 1, 1)]
    [InlineData(141f, 1, 1)]
    [InlineData(142f, 1, 2)]
    [InlineData(199.9f, 1, 2)]
    [InlineData(200f, 1, 3)]
    [InlineData(116f, 0, 3)]
    public void Distance_to_the_nearest_monitored_transform_picks_the_mode(float metres, int tier, int mode) =>
        Assert.Equal(mode, TrafficLaneManager.ModeForSquaredDistance(metres * metres, tier));

    /// <summary>
    /// Adding does not filter duplicates, so the list holds three entries, and one removal takes
    /// out both of the truck's. The cached count has to follow the list at each step.
    /// </summary>
    [Fact]
    public void Removing_a_transform_added_twice_removes_both_entries()
    {
        var manager = _traffic.Manager;
        var other = _traffic.Scene.CreateObject("Other").Transform;
        manager.AddMonitoredTransform(_traffic.Truck.Transform);
        manager.AddMonitoredTransform(other);
        manager.AddMonitoredTransform(_traffic.Truck.Transform);
        Assert.Equal(3, manager.CachedTrafficMonitoredTransformCount);
        manager.RemoveMonitoredTransform(_traffic.Truck.Transform);
        Assert.Equal(1, manager.CachedTrafficMonitoredTransformCount);
        Assert.Equal([other], manager.TrafficMonitoredTransforms);
        manager.ClearMonitoredTransforms();
        Assert.Equal(0, manager.CachedTrafficMonitoredTransformCount);
    }

    /// <summary>
    /// The truck exists but is not registered, so even after two simulated seconds the progress is
    /// exactly the value set by Place.
    /// </summary>
    [Fact]
    public void With_no_monitored_transform_nothing_moves()
    {
        var entry = _traffic.Place(0, 0, 0.3f);
        var position = _traffic.Car(entry).VehicleObj!.Transform.Position;
        _traffic.Step(120);
        Assert.Equal(0.3f, entry.VehicleProgress);
        Assert.Equal(position, _traffic.Car(entry).VehicleObj!.Transform.Position);
    }

    /// <summary>
    /// The mode is assigned during the spawn, before anything is monitored, so the counters are
    /// already right without a frame having run.
    /// </summary>
    [Fact]
    public void A_spawned_entry_gets_its_first_mode_at_once_and_vehicles_move_once_a_transform_is_monitored()
    {
        var entry = _traffic.Place(0, 0, 0.3f);
        Assert.InRange(entry.CalculationMode, 1, 3);
        Assert.Equal(1, _traffic.Manager.CalcMode0Count + _traffic.Manager.CalcMode1Count + _traffic.Manager.CalcMode2Count + _traffic.Manager.CalcMode3Count);
        // Progress 0.3 of the 190 m lane is 57 m, which puts the car at z = -143, about 22 m from
        // this spot and so near enough to be driven in detail.
        _traffic.Truck.Transform.Position = new Vector3(20f, 0f, -140f);
        _traffic.Monitor();
        _traffic.Step(60);
        Assert.True(entry.VehicleProgress > 0.35f);
        var car = _traffic.Car(entry).VehicleObj!.Transform.Position;
        // The car must have moved along the lane without leaving its line at x = -1.75 or the road
        // surface at y = 0.
        Assert.Equal(-1.75f, car.X, 0.01f);
        Assert.Equal(0f, car.Y, 0.05f);
    }

    /// <summary>
    /// Road 1 is the crossing. The spawn is called directly here because Place would reroute it by
    /// way of road 4.
    /// </summary>
    [Fact]
    public void Nothing_spawns_on_an_intersection_road()
    {
        for (var i = 0; i < 20; i++)
        {
            _traffic.Manager.SpawnRandomTrafficVehicle(1, 0);
        }
        Assert.Equal(0, _traffic.Manager.TotalAIVehicles);
        Assert.Empty(_traffic.Manager.CarObjects);
    }

    /// <summary>
    /// The truck stands beside the lane's start, offset along z only, so the parameter is the exact
    /// distance from it. Measuring from the random spawn point instead would let the 99 m case
    /// spawn.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(100.5f, true)]
    public void Nothing_spawns_when_the_lane_start_is_within_100_m_of_a_monitored_transform(float distance, bool spawns)
    {
        // Road 3's lane starts at (-200, 0, 0); any progress along it would lie far from that start.
        _traffic.Truck.Transform.Position = new Vector3(-200f, 0f, distance);
        _traffic.Monitor();
        _traffic.Manager.SpawnRandomTrafficVehicle(3, 0);
        Assert.Equal(spawns ? 1 : 0, _traffic.Manager.TotalAIVehicles);
    }

    /// <summary>
    /// Makes 200 attempts on one lane without stepping, so the progress values stay as spawned and
    /// the gaps between sorted neighbours show the spacing rule alone.
    /// </summary>
    [Fact]
    public void A_spawn_needs_the_stretch_around_its_point_free()
    {
        var first = _traffic.Place(3, 0, 0.5f);
        for (var i = 0; i < 200; i++)
        {
            _traffic.Manager.SpawnRandomTrafficVehicle(3, 0);
        }
        var entries = _traffic.Lane(3, 0).ActiveAIVehicles.Select(e => e.VehicleProgress).Order().ToList();
        Assert.Contains(first.VehicleProgress, entries);
        // Progress is a fraction of the lane, so the minimum distance in metres is divided by the
        // lane's length to compare like with like.
        var gap = _traffic.Manager.DistanceBetweenVehicles / _traffic.Lane(3, 0).Bezier!.GetLength(10, false);
        for (var i = 1; i < entries.Count; i++)
        {
            Assert.True(entries[i] - entries[i - 1] >= gap, $"{entries[i - 1]} and {entries[i]} closer than D");
        }
    }

    /// <summary>
    /// The bookkeeping is cleared in the call, while the objects are destroyed in batches over the
    /// next frames. IsDespawning stays true until the last batch is gone.
    /// </summary>
    [Fact]
    public void Despawning_destroys_about_twenty_vehicles_a_frame_and_stops_the_loops_at_once()
    {
        for (var i = 0; i < 400; i++)
        {
            _traffic.Manager.SpawnRandomTrafficVehicle(-1, -1);
        }
        // Copied beforehand, because CarObjects is empty once despawning has finished.
        var spawned = _traffic.Manager.CarObjects.Select(c => c.VehicleObj!).ToList();
        Assert.True(spawned.Count > 21, $"only {spawned.Count} spawned");
        _traffic.Manager.DespawnAllTraffic();
        Assert.Equal(0, _traffic.Manager.TotalAIVehicles);
        Assert.True(_traffic.Manager.IsDespawning);
        _traffic.Step();
        Assert.True(spawned[0].IsDestroyed);
        // With more than 21 vehicles, the last one must survive the first frame, which proves that
        // the work is spread out.
        Assert.Equal(spawned.Count > 21, !spawned[^1].IsDestroyed);
        _traffic.Step(4);
        Assert.All(spawned, v => Assert.True(v.IsDestroyed));
        Assert.False(_traffic.Manager.IsDespawning);
        Assert.Empty(_traffic.Manager.CarObjects);
        Assert.All(_traffic.Network.RoadData.SelectMany(r => r.Lanes), l => Assert.Equal(0, l.TotalActiveAIVehicles));
    }

    /// <summary>
    /// CloseRoad takes a road index and CloseIntersection an intersection ID: closing intersection
    /// 0 shuts road 1. Setting the map that is already active still reopens both.
    /// </summary>
    [Fact]
    public void Setting_the_active_map_reopens_its_closed_roads()
    {
        _traffic.Manager.CloseRoad(0);
        _traffic.Manager.CloseIntersection(0);
        Assert.True(_traffic.Network.RoadData[0].RoadClosed);
        Assert.True(_traffic.Network.RoadData[1].RoadClosed);
        _traffic.Manager.SetActiveMap(0);
        Assert.All(_traffic.Network.RoadData, r => Assert.False(r.RoadClosed));
    }

    /// <summary>
    /// Outside the crossing the lanes total 1180 m, which would leave 5.9 m for each of 200
    /// vehicles. Population must therefore give up and log the number it reached instead of trying
    /// forever.
    /// </summary>
    [Fact]
    public void Population_stops_short_with_a_warning_on_a_network_too_small_to_hold_the_target()
    {
        _traffic.Manager.PopulateTraffic(TrafficLaneManager.PopulationTarget);
        Assert.InRange(_traffic.Manager.TotalAIVehicles, 10, 199);
        Assert.Contains(_traffic.LogLines.Lines, l => l.Message.Contains($"took {_traffic.Manager.TotalAIVehicles} of 200 vehicles"));
    }

    /// <summary>
    /// The empty map lands at index 1, behind the fixture's own. Single fails on a repeated message
    /// as well as on a missing one.
    /// </summary>
    [Fact]
    public void A_map_without_roads_is_not_populated_and_says_so_once()
    {
        _traffic.Manager.TrafficData.Add(new MapTrafficData());
        _traffic.Manager.SetActiveMap(1);
        _traffic.Manager.PopulateTraffic(TrafficLaneManager.PopulationTarget);
        Assert.Equal(0, _traffic.Manager.TotalAIVehicles);
        Assert.Single(_traffic.LogLines.Lines, l => l.Message.Contains("is not populated"));
    }
}
