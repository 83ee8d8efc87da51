/*
 * Tests how vehicles respond to the traffic lights at the crossing, and that a light is obeyed
 * only when its control says so. BuildLights adds the control, then each test places cars,
 * monitors the truck and steps frames while the phases run. Timing matters: the x axis is green
 * for the first 6 s, a 1 s transition follows, and then z gets its green.
 */
using System.Numerics;
using Quellary.Game.World;

namespace Quellary.Game.Tests.Traffic;

public sealed class TrafficLightTrafficTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>Lights at crossing 0 that start green for the x axis (road 3's eastbound path) and red for z (road 0's northbound paths).</summary>
    private void BuildLights(bool isObeyed) =>
        _traffic.Scene.CreateObject("Lights").AddComponent<TrafficLightControl>(c =>
        {
            c.lightTime = 6f;
            c.transitionTime = 1f;
            // Must equal the IntersectionID of the fixture's crossing, which is 0.
            c.IntersectionID = 0;
            c.IsObeyedByTraffic = isObeyed;
        });

    /// <summary>
    /// At 0.97 of a 190 m lane the car has 5.7 m to go, and two seconds fall well within the red
    /// phase. A waiting car stops at progress 1, the very end of its lane. The red flag is kept on
    /// the crossing's paths: 0 leads north, 2 east.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    public void A_northbound_car_waits_at_the_red_light_only_when_traffic_obeys_the_lights(bool isObeyed, int lane)
    {
        BuildLights(isObeyed);
        var car = _traffic.Place(0, lane, 0.97f);
        _traffic.Truck.Transform.Position = new Vector3(30f, 0f, -40f);
        _traffic.Monitor();
        _traffic.Step(120);
        Assert.Equal(isObeyed, _traffic.Where(car) == (0, lane));
        if (isObeyed)
        {
            Assert.Equal(1f, car.VehicleProgress);
            Assert.True(_traffic.Lane(1, 0).IsStopLineRed);
            Assert.False(_traffic.Lane(1, 2).IsStopLineRed);
        }
    }

    [Fact]
    public void The_eastbound_car_crosses_on_green_and_the_northbound_one_follows_on_its_green()
    {
        BuildLights(isObeyed: true);
        var east = _traffic.Place(3, 0, 0.97f);
        var north = _traffic.Place(0, 0, 0.97f);
        _traffic.Truck.Transform.Position = new Vector3(30f, 0f, -40f);
        _traffic.Monitor();
        // Three seconds is inside the x phase, so only the eastbound car may have left.
        _traffic.Step(60 * 3);
        Assert.NotEqual((3, 0), _traffic.Where(east));
        Assert.Equal((0, 0), _traffic.Where(north));
        // Green for z comes after the 6 s x phase and the 1 s yellow.
        _traffic.Step(60 * 6);
        Assert.NotEqual((0, 0), _traffic.Where(north));
    }

    /// <summary>
    /// The car starts halfway along the 20 m path while its light is red. Red holds cars at the
    /// stop line only, so this one must drive on to road 2 and clear the crossing.
    /// </summary>
    [Fact]
    public void A_car_already_on_the_crossing_when_its_light_turns_red_still_leaves()
    {
        BuildLights(isObeyed: true);
        var inside = _traffic.Place(1, 0, 0.5f);
        _traffic.Truck.Transform.Position = new Vector3(30f, 0f, -40f);
        _traffic.Monitor();
        _traffic.Step(120);
        Assert.True(_traffic.Lane(1, 0).IsStopLineRed);
        Assert.Equal((2, 0), _traffic.Where(inside));
    }
}
