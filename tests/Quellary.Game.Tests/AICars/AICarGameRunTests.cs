/*
 * Runs the real game through GameFixture and follows one traffic car after it is knocked off its
 * lane. The knock comes from the F6 debug key, played as scripted input, or from a direct call to
 * the handler. The tests then step frames until a state changes or a time limit passes, reading
 * the result from the JSON state dump, the handler or the drawn lines. StartGameMap1 opens map 0,
 * where the car drives itself back, and StartGameMap2 opens map 1, where it stays put until the
 * truck is far off.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Game.Diagnostics;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.AICars;

/// <summary>Knocked traffic in the real game: F6 on both maps, the way back on map 0 and the wait on map 1.</summary>
public sealed class AICarGameRunTests
{
    /// <summary>
    /// The cast to a nullable element makes FirstOrDefault return null for an unknown id instead of
    /// an empty element. The result belongs to the dump and must be read before that is disposed.
    /// </summary>
    private static JsonElement? Vehicle(JsonDocument dump, int id) =>
        dump.RootElement.GetProperty("traffic").GetProperty("vehicles").EnumerateArray().Cast<JsonElement?>()
            .FirstOrDefault(v => v!.Value.GetProperty("id").GetInt32() == id);

    [Fact]
    public void On_map_0_a_car_shoved_off_its_lane_by_F6_waits_plans_follows_its_waypoints_and_is_back_on_its_lane_within_30_s()
    {
        using var game = new GameFixture();
        game.EnterMap("StartGameMap1");
        var traffic = TrafficLaneManager.Instance!;
        var truck = traffic.TrafficMonitoredTransforms[0];
        // A car on the move near the truck: one queued behind it would be back on its standing entry at once.
        AIVehicleLaneData? moving = null;
        // Searches for up to 60 simulated seconds, ten frames at a time, since a suitable car may
        // not be near at the start.
        for (var frame = 0; frame < 60 * 60 && moving is null; frame += 10)
        {
            game.Step(10);
            // Only the first TotalActiveAIVehicles entries of a lane are in use, hence the Take.
            // The car must also be the one NearestCar returns, because that is the car the key
            // will knock, and the id is needed to follow it.
            moving = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).SelectMany(l => l.ActiveAIVehicles.Take(l.TotalActiveAIVehicles))
                .Where(e => e.CalculationMode <= 1 && e.VehicleSpeed > 0.5f && traffic.CarObjects[e.VehicleID].IsOnRoad)
                .Where(e => traffic.CarObjects[e.VehicleID].CarHandler == TrafficDebugOverlay.NearestCar(traffic))
                .FirstOrDefault(e => Vector3.Distance(traffic.CarObjects[e.VehicleID].VehicleObj!.Transform.Position, truck.Position) < 60f);
        }
        Assert.NotNull(moving);
        var id = moving!.VehicleID;
        // Builds the key's name from its distance to F1: F6 is five after it, plus one gives "F6".
        // The script thus follows KnockKey if it moves to another function key.
        game.Play($"1 key F{TrafficDebugOverlay.KnockKey - Engine.Input.KeyCode.F1 + 1}");
        var states = new List<string>();
        var waypoints = new HashSet<int>();
        var frames = 0;
        for (; frames < 60 * 30; frames += 10)
        {
            game.Step(10);
            using var dump = JsonDocument.Parse(StateDump.ToJson(game.Context));
            var rejoin = Vehicle(dump, id)!.Value.GetProperty("rejoin");
            var state = rejoin.GetProperty("state").GetString()!;
            // Records a state when it differs from the last one, so the list holds the order of
            // changes rather than one entry per sample.
            if (states.Count == 0 || states[^1] != state)
            {
                states.Add(state);
            }
            // The waypoint is read in this state alone, while the car is following its path.
            if (state == "following")
            {
                waypoints.Add(rejoin.GetProperty("waypoint").GetInt32());
            }
            if (state == "onLane")
            {
                break;
            }
        }
        Assert.Equal(["waiting", "planning", "following", "onLane"], states);
        Assert.NotEmpty(waypoints);
        // Being on the lane is not enough, as the manager can also put a car back; this flag tells
        // the two apart.
        Assert.True(traffic.CarObjects[id].CarHandler!.PathData.HasReachedDestination, "put back by the manager, not by driving back");
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Message.StartsWith("Failed to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("StartGameMap1", TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin)]
    [InlineData("StartGameMap2", TrafficLaneManager.ActionWhenHit.StopBecomePhysical)]
    public void F6_knocks_the_car_nearest_the_truck_off_its_lane_by_the_maps_rule(string button, TrafficLaneManager.ActionWhenHit action)
    {
        using var game = new GameFixture();
        game.EnterMap(button);
        game.Step(60);
        var traffic = TrafficLaneManager.Instance!;
        Assert.Equal(action, traffic.TrafficActionWhenHit);
        // Chosen before the key is played, since the shove moves the car and could change which
        // one is nearest.
        var nearest = TrafficDebugOverlay.NearestCar(traffic)!;
        Assert.True(nearest.SelfVehicleData!.IsOnRoad);
        var truck = traffic.TrafficMonitoredTransforms[0].Position;
        var before = nearest.Transform.Position;
        game.Play($"1 key F{TrafficDebugOverlay.KnockKey - Engine.Input.KeyCode.F1 + 1}");
        Assert.False(nearest.SelfVehicleData.IsOnRoad);
        // Shoved sideways, away from the truck.
        var shove = nearest.SelfRigidbody!.Velocity;
        // Right may point to either side of the road, so the size of the sideways speed is checked
        // here and its direction by the next line.
        Assert.True(MathF.Abs(Vector3.Dot(shove, nearest.Transform.Right)) > 3f, $"moving at {shove}");
        Assert.True(Vector3.Dot(shove, before - truck) > 0f, $"shoved towards the truck: {shove}");
        // The debug shove must not cost the car any health.
        Assert.Equal(1f, nearest.VehicleHealth);
        // Hazard lights are expected under the stop rule, but not when the car will rejoin by
        // itself.
        Assert.Equal(action == TrafficLaneManager.ActionWhenHit.StopBecomePhysical, nearest.IsHazardsActive);
    }

    [Fact]
    public void F4_puts_a_post_at_each_waypoint_still_ahead_of_a_rejoining_car_joined_up_from_the_car()
    {
        using var game = new GameFixture();
        game.EnterMap("StartGameMap1");
        game.Step(60);
        var traffic = TrafficLaneManager.Instance!;
        var handler = TrafficDebugOverlay.NearestCar(traffic)!;
        game.Play($"1 key F4\n2 key F{TrafficDebugOverlay.KnockKey - Engine.Input.KeyCode.F1 + 1}");
        // Planning takes a while after the knock, so the test waits up to 600 frames for the path
        // to exist.
        for (var frame = 0; frame < 60 * 10 && handler.PathData.Path is null; frame++)
        {
            game.Step();
        }
        var data = handler.PathData;
        Assert.NotNull(data.Path);
        var lines = traffic.SceneObject.Scene.Find("Rejoin Waypoints")!.GetComponent<Engine.Rendering.LineRenderer>()!.Segments;
        // Waypoints before CurPathId have been passed and get no post.
        var ahead = data.GeneratedPath.Count - data.CurPathId;
        Assert.True(ahead > 0);
        for (var i = 0; i < ahead; i++)
        {
            // Each waypoint owns eight points, taken in pairs as line ends: 0 and 1 are the leg
            // in, 2 and 3 the post, and the rest the cross. The second waypoint therefore has its
            // leg end at index 9 and its post at 10 and 11.
            var waypoint = data.GeneratedPath[data.CurPathId + i];
            // The leg in, then the post from the ground up with its cross on top.
            Assert.Equal(waypoint + Vector3.UnitY, lines[i * 8 + 1]);
            Assert.Equal(waypoint, lines[i * 8 + 2]);
            Assert.Equal(2.5, lines[i * 8 + 3].Y - waypoint.Y, 0.01);
        }
        // The first leg starts at the car, which ties the whole chain to it.
        Assert.Equal(handler.Transform.Position.X, lines[0].X, 0.5);
    }

    [Fact]
    public void On_map_1_a_knocked_car_stops_blinking_its_hazards_and_stays_until_the_truck_is_far_off_then_is_back_on_its_lane()
    {
        using var game = new GameFixture();
        game.EnterMap("StartGameMap2");
        game.Step(60);
        var traffic = TrafficLaneManager.Instance!;
        var handler = TrafficDebugOverlay.NearestCar(traffic)!;
        var car = handler.SelfVehicleData!;
        handler.DebugBringOffRoad();
        var blinks = new HashSet<bool>();
        // Gives the knocked car two seconds to come to rest before its position is noted.
        game.Step(120);
        var stoppedAt = car.VehicleObj!.Transform.Position;
        for (var second = 0; second < 10; second++)
        {
            for (var frame = 0; frame < 60; frame += 10)
            {
                game.Step(10);
                // Sampled every ten frames so that both the lit and the dark phase of the blinking
                // are caught; one reading per second could keep hitting the same phase.
                blinks.Add(handler.HazardsCurrentlyActive);
            }
            Assert.False(car.IsOnRoad, $"back on its lane after {second} s with the truck still near");
        }
        Assert.True(handler.IsHazardsActive);
        // Ordering puts false before true, which makes the set comparable with the expected list.
        Assert.Equal([false, true], blinks.Order());
        Assert.True(Vector3.Distance(stoppedAt, car.VehicleObj.Transform.Position) < 1f, "the knocked car drove off");

        var truck = VehicleManager.Instance!.GetActiveVehicle().Container!;
        var home = truck.Transform.Position;
        // Held 400 m over the car: far off, and with no ground there to crash into.
        MoveTruck(truck, stoppedAt + new Vector3(0f, 400f, 0f), hold: true);
        for (var frame = 0; frame < 60 * 10 && !car.IsOnRoad; frame++)
        {
            game.Step();
        }
        Assert.True(car.IsOnRoad, "never put back with the truck 400 m away");
        Assert.False(handler.IsHazardsActive);
        MoveTruck(truck, home, hold: false);
        game.Step(60 * 3);
        // Finds the car's entry again through its vehicle id. Single also fails if the car has no
        // entry or has been put on two lanes.
        var entry = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).SelectMany(l => l.ActiveAIVehicles.Take(l.TotalActiveAIVehicles))
            .Single(e => traffic.CarObjects[e.VehicleID] == car);
        Assert.True(entry.CalculationMode <= 2, $"in mode {entry.CalculationMode} with the truck back");
        Assert.True(Vector3.Distance(car.VehicleObj.Transform.Position, car.LastTargetPosition) < 1f, "not at its lane entry");
    }

    private static void MoveTruck(Engine.Scene.SceneObject truck, Vector3 to, bool hold)
    {
        var body = truck.GetComponent<Engine.Physics.RigidBody>()!;
        // A kinematic body is not pulled down by gravity, so the truck stays where it is put until
        // it is moved with hold off.
        body.IsKinematic = hold;
        // Clears the speed so that the truck does not carry old motion into its new place.
        body.Velocity = Vector3.Zero;
        truck.Transform.Position = to;
    }
}
