/*
 * Tests what makes a traffic vehicle stop or wait: the player's truck, other vehicles on its lane
 * or a following one, closed roads, occupied crossings, merges and dead ends. A test places
 * vehicles by road, lane and progress (0 to 1 along the lane), positions the truck and calls
 * Monitor where the truck should count. It then either asks the manager directly or steps the
 * simulation and looks at where the entries ended up. Tests not about the truck mostly park it
 * away from the lanes they use.
 */
using System.Numerics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficBlockageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so vehicles and closed roads
    /// do not carry over between cases.
    /// </summary>
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>
    /// The last two rows put the truck right on the lane line and still expect None, since modes 1
    /// and 2 do not look for the player.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0, BlockageType.Player)]
    [InlineData(2.1f, 0, BlockageType.None)]
    [InlineData(-1.9f, 0, BlockageType.Player)]
    [InlineData(0f, 1, BlockageType.None)]
    [InlineData(0f, 2, BlockageType.None)]
    public void The_player_blocks_a_mode_0_vehicle_within_two_metres_of_the_lane_line(float side, int mode, BlockageType expected)
    {
        // Lane 0 of road 0 runs north along x = -1.75 from z = -200; the truck stands 5 m ahead of progress 0.5.
        var lane = _traffic.Lane(0, 0);
        // Progress 0.5 lies at z = -105, so the truck is at z = -100 and shifted sideways by the
        // tested amount.
        _traffic.Truck.Transform.Position = new Vector3(-1.75f + side, 0f, -105f + 5f);
        _traffic.Monitor();
        Assert.Equal(expected, _traffic.Manager.IsVehicleInProgress(lane, 0.5f, mode, 1f));
    }

    [Fact]
    public void The_player_behind_the_vehicle_or_beyond_its_look_ahead_does_not_block()
    {
        var lane = _traffic.Lane(0, 0);
        _traffic.Monitor();
        // From z = -105 these are 5 m behind the vehicle and 25 m ahead of it.
        foreach (var z in new[] { -110f, -80f })
        {
            _traffic.Truck.Transform.Position = new Vector3(-1.75f, 0f, z);
            Assert.Equal(BlockageType.None, _traffic.Manager.IsVehicleInProgress(lane, 0.5f, 0, 1f));
        }
    }

    [Theory]
    [InlineData(0, BlockageType.AI)]
    [InlineData(1, BlockageType.AI)]
    [InlineData(2, BlockageType.AI)]
    [InlineData(3, BlockageType.AI)]
    public void A_vehicle_three_metres_into_a_following_lane_blocks_every_mode_near_the_end(int mode, BlockageType expected)
    {
        // 3 m into a 20 m path is progress 0.15. The asking vehicle, at 0.97 of a 190 m lane, has
        // 5.7 m left, so the two are about 8.7 m apart across the lane boundary.
        _traffic.Place(1, 0, 3f / 20f);
        _traffic.Monitor();
        Assert.Equal(expected, _traffic.Manager.IsVehicleInProgress(_traffic.Lane(0, 0), 0.97f, mode, 1f));
    }

    [Fact]
    public void Two_entries_at_the_same_progress_do_not_block_each_other()
    {
        // If equal progress counted as being ahead, the two entries would hold each other up
        // forever.
        var a = _traffic.Place(3, 0, 0.4f);
        _traffic.Place(3, 0, 0.4f);
        Assert.Equal(BlockageType.None, _traffic.Manager.IsVehicleInProgress(_traffic.Lane(3, 0), a.VehicleProgress, 3, 1f));
    }

    [Fact]
    public void A_queue_held_up_by_the_player_reports_the_player_all_the_way_back_and_honks()
    {
        // The truck stands across lane 0 of road 0 at z = -60; three cars come up behind it.
        _traffic.Truck.Transform.Position = new Vector3(-1.75f, 0f, -60f);
        // Front car first, at about z = -86, -105 and -124; the spacing checks below depend on
        // this order.
        var queue = new[] { _traffic.Place(0, 0, 0.6f), _traffic.Place(0, 0, 0.5f), _traffic.Place(0, 0, 0.4f) };
        _traffic.Monitor();
        _traffic.Step(600);
        // The second and third cars stand behind other cars, yet they must report the player as
        // the cause, so the reason has to pass back along the queue.
        Assert.All(queue, e => Assert.Equal(BlockageType.Player, e.LastBlockageReason));
        Assert.All(queue, e => Assert.Equal(0f, e.VehicleSpeed));
        var positions = queue.Select(e => _traffic.Car(e).VehicleObj!.Transform.Position.Z).ToArray();
        Assert.True(positions[0] < -60f - 5f, $"the first car stopped at z = {positions[0]}");
        // Half a metre of slack is allowed on the configured spacing.
        Assert.True(positions[0] - positions[1] >= _traffic.Manager.DistanceBetweenVehicles - 0.5f);
        Assert.True(positions[1] - positions[2] >= _traffic.Manager.DistanceBetweenVehicles - 0.5f);
        Assert.True(_traffic.Manager.TotalHorns >= 3);
        Assert.All(queue, e => Assert.True(_traffic.Car(e).HornAudio!.PlayCount > 0));

        // The truck moves aside without a second Monitor call, so the queue can restart only if
        // its current position is read.
        _traffic.Truck.Transform.Position = new Vector3(40f, 0f, -60f);
        _traffic.Step(120);
        Assert.All(queue, e => Assert.True(e.VehicleSpeed > 0f));
        Assert.All(queue, e => Assert.NotEqual(BlockageType.Player, e.LastBlockageReason));
    }

    [Fact]
    public void A_vehicle_at_a_lane_end_waits_while_a_following_lane_is_on_a_closed_road()
    {
        var entry = _traffic.Place(3, 0, 0.9f);
        _traffic.Truck.Transform.Position = new Vector3(-100f, 0f, 60f);
        _traffic.Monitor();
        _traffic.Manager.CloseRoad(1);
        _traffic.Step(300);
        Assert.Equal((3, 0), _traffic.Where(entry));
        // The vehicle drives up to the very end of its lane and waits there without leaving it.
        Assert.Equal(1f, entry.VehicleProgress);
        _traffic.Manager.ResetAllClosedRoads();
        _traffic.Step(60);
        Assert.Equal((1, 2), _traffic.Where(entry));
    }

    [Fact]
    public void Entering_a_waiting_path_waits_while_another_path_of_the_crossing_holds_a_vehicle()
    {
        var crossing = _traffic.Place(1, 0, 0.5f, speed: 0f);
        _traffic.Car(crossing).IsOnRoad = true;
        var waiting = _traffic.Place(3, 0, 1f, speed: 0f);
        _traffic.Truck.Transform.Position = new Vector3(-60f, 0f, 60f);
        _traffic.Monitor();
        // Hold the vehicle on the crossing where it is: a closed exit keeps it there.
        _traffic.Manager.CloseRoad(2);
        Assert.False(_traffic.Manager.CanJoinLane(_traffic.Lane(1, 2), waiting, 0.5f, true));
        _traffic.Lane(1, 0).ActiveAIVehicles.Remove(crossing);
        // The lane keeps a count beside its list, so taking the entry out by hand means lowering
        // the count too.
        _traffic.Lane(1, 0).TotalActiveAIVehicles--;
        Assert.True(_traffic.Manager.CanJoinLane(_traffic.Lane(1, 2), waiting, 0.5f, true));
    }

    [Fact]
    public void A_vehicle_just_onto_a_lane_keeps_the_next_one_from_joining_on_top_of_it()
    {
        var ahead = _traffic.Place(1, 2, 0f, speed: 0f);
        var behind = _traffic.Place(3, 0, 1f, speed: 0f);
        Assert.False(_traffic.Manager.CanJoinLane(_traffic.Lane(1, 2), behind, 0.5f, true));
        // At 0.9 of the 20 m path the vehicle is 18 m in, which leaves room behind it.
        ahead.VehicleProgress = 0.9f;
        Assert.True(_traffic.Manager.CanJoinLane(_traffic.Lane(1, 2), behind, 0.5f, true));
    }

    /// <summary>
    /// Distances left to the merge, path then slip road: 4 m and 2 m, 1 m and 8 m, 2 m and 4 m.
    /// Each side is nearer in some row, so the outcome cannot rest on one lane having fixed
    /// priority.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.95f)]
    [InlineData(0.95f, 0.8f)]
    [InlineData(0.9f, 0.9f)]
    public void Two_lanes_that_end_in_one_let_their_vehicles_in_one_after_the_other(float pathProgress, float slipProgress)
    {
        // The crossing's eastbound path (20 m) and the slip road (40 m) both end at (10, 0), where road 4 begins.
        var path = _traffic.Place(1, 2, pathProgress);
        var slip = _traffic.Place(5, 0, slipProgress);
        _traffic.Truck.Transform.Position = new Vector3(60f, 0f, -60f);
        _traffic.Monitor();
        var merge = new Vector3(10f, 0f, 0f);
        var bothNear = float.MaxValue;
        for (var frame = 0; frame < 240; frame++)
        {
            _traffic.Step();
            var a = Vector3.Distance(_traffic.Car(path).VehicleObj!.Transform.Position, merge);
            var b = Vector3.Distance(_traffic.Car(slip).VehicleObj!.Transform.Position, merge);
            // The larger distance says how near both cars are at once: 1 m and 6 m count as 6. The
            // smallest such value over the run is the closest they came to sharing the merge
            // point.
            bothNear = MathF.Min(bothNear, MathF.Max(a, b));
        }
        Assert.Equal((4, 0), _traffic.Where(path));
        Assert.Equal((4, 0), _traffic.Where(slip));
        // A saloon is 4.7 m long: both within half of that of the merge point would be one on top of the other.
        Assert.True(bothNear > 2.35f, $"both cars were within {bothNear} m of the merge point at once");
        // Progress is a fraction of the lane, so the difference is multiplied by the lane's length
        // to get metres.
        var gap = MathF.Abs(path.VehicleProgress - slip.VehicleProgress) * _traffic.Lane(4, 0).Bezier!.GetLength(10, false);
        Assert.True(gap >= _traffic.Manager.DistanceBetweenVehicles - 0.5f, $"only {gap} m apart on road 4");
    }

    [Fact]
    public void A_dead_end_stops_the_vehicle_for_good()
    {
        var entry = _traffic.Place(4, 0, 0.95f);
        _traffic.Truck.Transform.Position = new Vector3(150f, 0f, 40f);
        _traffic.Monitor();
        _traffic.Step(120);
        // Road 4 gives the vehicle nowhere to go on to, so it must stay listed on its lane at
        // progress 1 instead of running past the end.
        Assert.Equal(1f, entry.VehicleProgress);
        Assert.Equal(0f, entry.VehicleSpeed);
        Assert.Equal((4, 0), _traffic.Where(entry));
    }
}
