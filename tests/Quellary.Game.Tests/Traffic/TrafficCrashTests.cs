using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Traffic;

/// <summary>The truck driven into a traffic car waiting on map 0's spawn straight, at three speeds.</summary>
public sealed class TrafficCrashTests : IDisposable
{
    private static readonly int Throttle = KeyCode.FromName("w");

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(30f, 120f, false)]
    [InlineData(60f, 200f, true)]
    [InlineData(90f, 260f, true)]
    public void A_crash_takes_health_by_the_impact_speed_and_sparks_from_36_km_h(float kmh, float runUp, bool sparks)
    {
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            100 dump /dev/null
            """);
        var traffic = TrafficLaneManager.Instance!;
        var truck = VehicleManager.Instance!.GetActiveVehicle().Container!.Transform;
        var (car, handler) = PlaceWaitingCarAhead(traffic, truck, runUp);
        var hitSource = traffic.HitSource!;
        var shotsBefore = hitSource.OneShotCount;

        var health = 1f;
        for (var frame = 0; frame < 60 * 30 && health == 1f; frame++)
        {
            var mps = VehicleManager.Instance.GetSpeed() / VehicleManager.MetresPerSecondToMph;
            _game.Context.Input.SetKey(Throttle, mps * 3.6f < kmh);
            _game.Step();
            health = handler.VehicleHealth;
        }
        _game.Context.Input.SetKey(Throttle, false);

        Assert.True(health < 1f, "the truck never reached the car");
        var impact = (1f - health) * 100f;
        Assert.InRange(impact * 3.6f, kmh * 0.7f, kmh * 1.3f);
        Assert.Equal(sparks, traffic.TotalSparks > 0);
        Assert.Equal(shotsBefore + 1, hitSource.OneShotCount);
        Assert.False(car.IsOnRoad);
    }

    /// <summary>A car on the truck's lane far ahead, held there by a marker standing just in front of it.</summary>
    private static (VehicleTrafficData Car, AICars.AICarHandler Handler) PlaceWaitingCarAhead(TrafficLaneManager traffic, Engine.Scene.Transform truck, float distance)
    {
        var map = traffic.ActiveMapTrafficData!;
        var target = Flat(truck.Position + truck.Forward * distance);
        for (var r = 0; r < map.RoadCount; r++)
        {
            var road = map.RoadData[r];
            for (var l = 0; l < road.LaneCount; l++)
            {
                var curve = road.Lanes[l].Bezier!;
                var start = Flat(curve.GetPosition(0f, true));
                var end = Flat(curve.GetPosition(1f, true));
                var along = Vector3.Dot(target - start, Vector3.Normalize(end - start)) / Vector3.Distance(start, end);
                var onLine = start + (end - start) * along;
                if (road.IntersectionID >= 0 || along is < 0f or > 1f || Vector3.Distance(onLine, target) > 2f || Vector3.Dot(end - start, truck.Forward) < 0f)
                {
                    continue;
                }
                var monitored = traffic.TrafficMonitoredTransforms.ToList();
                traffic.ClearMonitoredTransforms();
                traffic.SpawnRandomTrafficVehicle(r, l);
                var entry = road.Lanes[l].ActiveAIVehicles[^1];
                entry.VehicleProgress = along;
                foreach (var t in monitored)
                {
                    traffic.AddMonitoredTransform(t);
                }
                var marker = truck.SceneObject.Scene.CreateObject("Waiting Marker");
                marker.Transform.Position = curve.GetPosition(along, true) + truck.Forward * 8f;
                traffic.AddMonitoredTransform(marker.Transform);
                var car = traffic.CarObjects[entry.VehicleID];
                return (car, car.CarHandler!);
            }
        }
        throw new InvalidOperationException("no lane runs ahead of the truck");
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
