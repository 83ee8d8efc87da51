/*
 * Tests how cars give way to a siren coming up behind them. Each test places a car at the middle
 * of a lane, positions and monitors the truck, then hands its transform to the manager as the
 * siren. A car with a neighbouring lane in its direction changes to it, while one without slows
 * down and pulls over to the right. Clearing the siren transform lets it return to its line and
 * speed.
 */
using System.Numerics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficSirenTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    [Fact]
    public void A_car_ahead_of_a_siren_on_a_road_with_a_lane_the_same_way_moves_over_to_it()
    {
        // Progress 0.5 puts the car at z = -105, so the truck below is 25 m behind it in the same
        // lane, facing north by its default rotation.
        var car = _traffic.Place(0, 1, 0.5f);
        _traffic.Truck.Transform.Position = new Vector3(1.75f, 0f, -130f);
        _traffic.Monitor();
        _traffic.Manager.SirenTransform = _traffic.Truck.Transform;
        _traffic.Step(30);
        // The entry changes lane first and the body follows: after half a second the lane is
        // already 0 while the car is still more than 0.5 m short of its line.
        Assert.Equal((0, 0), _traffic.Where(car));
        var vehicle = _traffic.Car(car);
        // The car slides across rather than jumping: it starts from where it was.
        Assert.True(vehicle.IsChangingLane);
        Assert.True(vehicle.VehicleObj!.Transform.Position.X > -1.75f + 0.5f);
        _traffic.Step(120);
        Assert.Equal(-1.75f, vehicle.VehicleObj!.Transform.Position.X, 0.15f);
    }

    /// <summary>
    /// Adding 40 turns the first parameter into the truck's x: -160 gives -120, 15 m behind the
    /// car, -80 gives -40, ahead of it, and -220 gives -180, 75 m behind. A yaw of 180 turns the
    /// truck to face west, against the traffic.
    /// </summary>
    [Theory]
    [InlineData(-160f, 0f, true)]
    [InlineData(-160f, 180f, false)]
    [InlineData(-80f, 0f, false)]
    [InlineData(-220f, 0f, false)]
    public void Only_a_siren_behind_within_40_m_and_going_the_same_way_makes_a_car_give_way(float truckZ, float truckYaw, bool givesWay)
    {
        var car = _traffic.Place(3, 0, 0.5f);
        // Road 3 runs east along z = 0 from x = -200; the car is at x = -105. Turn the picture a quarter: the truck is on that road.
        _traffic.Truck.Transform.Position = new Vector3(truckZ + 40f, 0f, 3f);
        _traffic.Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f + truckYaw) * MathF.PI / 180f);
        _traffic.Monitor();
        _traffic.Manager.SirenTransform = _traffic.Truck.Transform;
        _traffic.Step(60);
        Assert.Equal(givesWay, car.LastBlockageReason == BlockageType.PlayerSiren);
        // For an eastbound car the right-hand side is -z, so pulling over shows as a negative
        // value.
        var side = _traffic.Car(car).VehicleObj!.Transform.Position.Z;
        if (givesWay)
        {
            // With no lane the same way it crawls and pulls over to its right, away from the oncoming side.
            Assert.True(car.VehicleSpeed <= TrafficLaneManager.SirenCrawlSpeed + 0.01f);
            Assert.True(side < -1f, $"pulled over to z = {side}");
        }
        else
        {
            Assert.Equal(0f, side, 0.01f);
        }
    }

    /// <summary>
    /// Uses the same truck position as the case that gives way, and allows two seconds for the
    /// return. The speed must climb back towards the 1 that Place set.
    /// </summary>
    [Fact]
    public void Once_the_siren_stops_a_pulled_over_car_drives_back_onto_its_lane_line()
    {
        var car = _traffic.Place(3, 0, 0.5f);
        _traffic.Truck.Transform.Position = new Vector3(-120f, 0f, 3f);
        _traffic.Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _traffic.Monitor();
        _traffic.Manager.SirenTransform = _traffic.Truck.Transform;
        _traffic.Step(60);
        _traffic.Manager.SirenTransform = null;
        _traffic.Step(120);
        var vehicle = _traffic.Car(car);
        Assert.False(vehicle.IsChangingLane);
        Assert.Equal(0f, vehicle.VehicleObj!.Transform.Position.Z, 0.15f);
        Assert.True(car.VehicleSpeed > 0.9f);
    }
}
