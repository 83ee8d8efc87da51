/*
 * Runs the game on a real map and checks how a traffic car reacts to the player's truck. EnterMap0
 * must come first, because the tests read the traffic and vehicle managers' instances after it.
 * PlaceCarAhead then puts a car on the truck's own lane, held still for the crash test and free to
 * drive for the siren test. From there the tests step frames, steering speed through the throttle
 * key or switching the siren, and read the car's health, speed and sideways position.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Traffic;

/// <summary>A traffic car placed ahead of the truck on map 0's spawn straight: crashed into at three speeds, or given way to a siren.</summary>
public sealed class TrafficCrashTests : IDisposable
{
    private static readonly int Throttle = KeyCode.FromName("w");

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The run-up grows with the target speed to give the truck room to reach it before the impact.
    /// </summary>
    [Theory]
    [InlineData(30f, 120f, false)]
    [InlineData(60f, 200f, true)]
    [InlineData(90f, 260f, true)]
    public void A_crash_takes_health_by_the_impact_speed_and_sparks_from_36_km_h(float kmh, float runUp, bool sparks)
    {
        EnterMap0();
        var traffic = TrafficLaneManager.Instance!;
        var truck = VehicleManager.Instance!.GetActiveVehicle().Container!.Transform;
        var (car, handler) = PlaceCarAhead(traffic, truck, runUp, isHeld: true);
        var hitSource = traffic.HitSource!;
        var shotsBefore = hitSource.OneShotCount;

        var health = 1f;
        // Stops on the first frame the car loses health, or after 1800 frames, in which case the
        // assert below reports that no crash happened.
        for (var frame = 0; frame < 60 * 30 && health == 1f; frame++)
        {
            // GetSpeed is in miles per hour; dividing gives metres per second, and 3.6 turns that
            // into km/h. The key is held just while the truck is below the target, which keeps it
            // near that speed.
            var mps = VehicleManager.Instance.GetSpeed() / VehicleManager.MetresPerSecondToMph;
            _game.Context.Input.SetKey(Throttle, mps * 3.6f < kmh);
            _game.Step();
            health = handler.VehicleHealth;
        }
        _game.Context.Input.SetKey(Throttle, false);

        Assert.True(health < 1f, "the truck never reached the car");
        // A crash takes one hundredth of full health per metre per second, so the speed can be
        // read back from the damage: 60 km/h is 16.7 m/s and costs about 0.167. The 30 percent
        // margin allows for the truck not hitting at exactly the target speed.
        var impact = (1f - health) * 100f;
        Assert.InRange(impact * 3.6f, kmh * 0.7f, kmh * 1.3f);
        Assert.Equal(sparks, traffic.TotalSparks > 0);
        // One crash plays one hit sound.
        Assert.Equal(shotsBefore + 1, hitSource.OneShotCount);
        Assert.False(car.IsOnRoad);
    }

    [Fact]
    public void A_car_just_ahead_of_the_fire_engine_with_its_siren_on_slows_and_pulls_over()
    {
        EnterMap0();
        var traffic = TrafficLaneManager.Instance!;
        var vehicles = VehicleManager.Instance!;
        var truck = vehicles.GetActiveVehicle().Container!.Transform;
        var (car, _) = PlaceCarAhead(traffic, truck, 18f, isHeld: false);
        vehicles.ChangeSirenType(VehicleManager.SirenTypes.Stinger);
        _game.Step(60);
        // The car object does not lead back to its lane entry, so the lanes are searched for the
        // entry whose VehicleID indexes this car. Single also fails the test if the car is listed
        // twice or not at all.
        var entry = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes).SelectMany(l => l.ActiveAIVehicles)
            .Single(e => traffic.CarObjects[e.VehicleID] == car);
        Assert.Equal(BlockageType.PlayerSiren, entry.LastBlockageReason);
        Assert.True(entry.VehicleSpeed <= TrafficLaneManager.SirenCrawlSpeed + 0.01f);
        Assert.True(car.IsChangingLane);
        // Pulled towards the kerb: to the lane's right, which for the eastbound truck is its own right.
        var side = Vector3.Dot(car.VehicleObj!.Transform.Position - car.LastTargetPosition, truck.Right);
        Assert.True(side > 0.5f, $"moved {side} m to the right");

        vehicles.ChangeSirenType(VehicleManager.SirenTypes.None);
        _game.Step(180);
        Assert.NotEqual(BlockageType.PlayerSiren, entry.LastBlockageReason);
        Assert.False(car.IsChangingLane);
    }

    private void EnterMap0() => _game.Play("""
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        100 dump /dev/null
        """);

    /// <summary>A car on the truck's lane ahead; held there by a marker standing just in front of it, or free to drive on.</summary>
    private static (VehicleTrafficData Car, Game.AICars.AICarHandler Handler) PlaceCarAhead(TrafficLaneManager traffic, Engine.Scene.Transform truck, float distance, bool isHeld)
    {
        var map = traffic.ActiveMapTrafficData!;
        // Heights are dropped throughout the search, so a slope or the truck's ride height does
        // not count as distance from the lane.
        var target = Flat(truck.Position + truck.Forward * distance);
        for (var r = 0; r < map.RoadCount; r++)
        {
            var road = map.RoadData[r];
            for (var l = 0; l < road.LaneCount; l++)
            {
                var curve = road.Lanes[l].Bezier!;
                var start = Flat(curve.GetPosition(0f, true));
                var end = Flat(curve.GetPosition(1f, true));
                // Projects the target on the lane's chord and divides by its length, giving
                // progress: 40 m along a 100 m lane is 0.4.
                var along = Vector3.Dot(target - start, Vector3.Normalize(end - start)) / Vector3.Distance(start, end);
                var onLine = start + (end - start) * along;
                // Skips crossing paths, lanes that do not reach the target, lanes more than 2 m to
                // the side and lanes running against the truck.
                if (road.IntersectionID >= 0 || along is < 0f or > 1f || Vector3.Distance(onLine, target) > 2f || Vector3.Dot(end - start, truck.Forward) < 0f)
                {
                    continue;
                }
                // ToList takes a copy before the clear. With nothing monitored, the spawn cannot
                // be influenced by where the truck is; the transforms go back once the car is in
                // place.
                var monitored = traffic.TrafficMonitoredTransforms.ToList();
                traffic.ClearMonitoredTransforms();
                traffic.SpawnRandomTrafficVehicle(r, l);
                // The newly spawned entry is the last in the list; its progress is then
                // overwritten to put the car at the target.
                var entry = road.Lanes[l].ActiveAIVehicles[^1];
                entry.VehicleProgress = along;
                foreach (var t in monitored)
                {
                    traffic.AddMonitoredTransform(t);
                }
                if (isHeld)
                {
                    var marker = truck.SceneObject.Scene.CreateObject("Waiting Marker");
                    // The marker is monitored like the truck and stands 8 m in front of the car,
                    // so the car sees its way blocked and does not drive off during the run-up.
                    marker.Transform.Position = curve.GetPosition(along, true) + truck.Forward * 8f;
                    traffic.AddMonitoredTransform(marker.Transform);
                }
                var car = traffic.CarObjects[entry.VehicleID];
                return (car, car.CarHandler!);
            }
        }
        throw new InvalidOperationException("no lane runs ahead of the truck");
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
