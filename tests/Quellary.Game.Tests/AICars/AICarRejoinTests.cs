/*
 * Takes a traffic car off its lane and checks how its handler plans a path over a navigation mesh,
 * follows the waypoints and puts the car back. LaneCar places a car and gives its handler the
 * mesh, KnockedCar builds on that and brings the car off the road, and Plan steps a planning
 * sequence until it ends. The handler's PathData carries the state between planning and following,
 * so some tests fill it by hand to begin halfway through. xUnit makes a new instance for each
 * test, so no traffic is shared between them.
 */
using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Game.AICars;
using Quellary.Game.Tests.Traffic;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.AICars;

public sealed class AICarRejoinTests : IDisposable
{
    private readonly TrafficFixture _traffic = new();

    public void Dispose() => _traffic.Dispose();

    /// <summary>Road 0 and the north road beyond the crossing as one strip 10 m wide (x from -5 to 5), in 20 m pieces.</summary>
    private static NavMesh NorthRoad()
    {
        var builder = new NavMeshBuilder();
        // From -200 to 200 in steps of 20 gives twenty quads. Neighbours repeat the same two
        // corner positions at their common edge, which leaves no gap in the strip.
        for (var z = -200f; z < 200f; z += 20f)
        {
            builder.AddPolygon([new(-5f, 0f, z), new(5f, 0f, z), new(5f, 0f, z + 20f), new(-5f, 0f, z + 20f)]);
        }
        return builder.Build();
    }

    private (AIVehicleLaneData Entry, VehicleTrafficData Car, AICarHandler Handler) LaneCar(float speed = 1f)
    {
        var entry = _traffic.Place(0, 0, 0.5f, speed);
        _traffic.Truck.Transform.Position = new Vector3(6f, 0f, -100f);
        _traffic.Monitor();
        _traffic.Step(30);
        // The car is looked up after the thirty steps, and by then its handler must exist: a null
        // one would fail at the mesh assignment below.
        var car = _traffic.Car(entry);
        var handler = car.CarHandler!;
        handler.NavigationMesh = NorthRoad();
        return (entry, car, handler);
    }

    private (VehicleTrafficData Car, AICarHandler Handler) KnockedCar()
    {
        // Set before the car is placed, so the rejoin action is already in force when the car is
        // brought off the road.
        _traffic.Manager.TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin;
        var (_, car, handler) = LaneCar();
        handler.DebugBringOffRoad();
        return (car, handler);
    }

    /// <summary>
    /// Returns the number of frames the planning took. The limit of 1000 turns a plan that never
    /// ends into a failed assertion instead of a hanging test run.
    /// </summary>
    private int Plan(AICarHandler handler, Vector3 destination)
    {
        handler.StartSequence(handler.GeneratePath(destination));
        var frames = 0;
        while (handler.PathData.IsPlanning && frames < 1000)
        {
            _traffic.Step();
            frames++;
        }
        Assert.False(handler.PathData.IsPlanning);
        return frames;
    }

    [Fact]
    public void A_45_m_run_samples_every_15_m_a_quarter_road_in_from_the_right_and_ends_at_the_destination()
    {
        var (_, car, handler) = LaneCar();
        var position = car.VehicleObj!.Transform.Position;
        var destination = position with { Z = position.Z + 45f };
        var frames = Plan(handler, destination);
        var path = handler.PathData.GeneratedPath;
        Assert.True(handler.PathData.HasPathGenerated);
        // Samples at 0, 15 and 30 m plus the destination at 45 m make four. A quarter of the 10 m
        // road is 2.5 m, so a sample lies at x = 5 - 2.5 = 2.5.
        Assert.Equal(4, path.Count);
        for (var i = 0; i < 3; i++)
        {
            // Northbound, the right-hand edge is at x = 5: traffic keeps right.
            Assert.Equal(2.5, path[i].X, 0.1);
            // The probes turn from the way back to the last waypoint, across the road, so the line across leans a little.
            Assert.Equal(position.Z + 15f * i, path[i].Z, 2.0);
        }
        // An int as third argument means decimal places, unlike the double tolerances in the loop
        // above.
        Assert.Equal(destination.X, path[3].X, 2);
        Assert.Equal(destination.Z, path[3].Z, 2);
        Assert.Equal(0f, path[3].Y, 2);
        // Three steps, a frame a raw sample, twelve probes a waypoint, and the edge search.
        Assert.InRange(frames, 3 + 3 + 3 * 12, 3 + 3 + 3 * 16);
        Assert.DoesNotContain(_traffic.LogLines.Lines, l => l.Message.Contains("Failed"));
    }

    /// <summary>
    /// The strip ends at x = 5 and x = -5, so both destinations lie about 245 m outside it, one on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(250f)]
    [InlineData(-250f)]
    public void A_destination_over_100_m_off_the_mesh_ends_the_run_at_its_second_step_without_waypoints(float x)
    {
        var (_, car, handler) = LaneCar();
        var position = car.VehicleObj!.Transform.Position;
        var frames = Plan(handler, position with { X = x });
        Assert.InRange(frames, 1, 2);
        Assert.False(handler.PathData.HasPathGenerated);
        Assert.Empty(handler.PathData.GeneratedPath);
    }

    [Fact]
    public void A_knocked_car_waits_two_seconds_plans_follows_its_waypoints_and_is_back_on_its_lane()
    {
        var (car, handler) = KnockedCar();
        var body = car.VehicleRigidbody!;
        // Knocked sideways off the lane, turned across the road.
        body.Transform.Position += new Vector3(3f, 0f, 0f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        // 115 frames are just short of two seconds at 60 a second and must still be waiting; ten
        // more make 125 and must have started the plan.
        _traffic.Step(60 * 2 - 5);
        Assert.False(handler.PathData.IsPlanning);
        _traffic.Step(10);
        Assert.True(handler.PathData.IsPlanning);
        // Collects the waypoint ids seen on the way, to prove that the car followed a path and was
        // not simply set back on its lane.
        var followed = new HashSet<int>();
        var frames = 0;
        // Gives up after 1800 frames, 30 seconds, so a car that never gets back fails the
        // assertion below.
        while (!car.IsOnRoad && frames < 60 * 30)
        {
            _traffic.Step();
            frames++;
            if (handler.PathData is { HasPathGenerated: true, Path: not null } data)
            {
                followed.Add(data.CurPathId);
            }
        }
        Assert.True(car.IsOnRoad, $"still off its lane at {body.Position}");
        Assert.NotEmpty(followed);
        Assert.True(handler.PathData.HasReachedDestination);
        Assert.True(body.IsKinematic);
        Assert.False(handler.CacheIsWheelColliderActive);
    }

    [Fact]
    public void A_later_knock_starts_afresh_instead_of_snapping_back_at_once()
    {
        var (car, handler) = KnockedCar();
        // Both flags are set by hand to look like a finished rejoin. The second knock has to clear
        // them, or the car would count as arrived at once.
        handler.PathData.HasReachedDestination = true;
        car.IsOnRoad = true;
        _traffic.Step(10);
        handler.DebugBringOffRoad();
        Assert.False(car.IsOnRoad);
        Assert.False(handler.PathData.HasReachedDestination);
        Assert.False(handler.PathData.HasPathGenerated);
    }

    [Fact]
    public void Following_an_empty_plan_puts_the_car_back_on_its_lane()
    {
        var (car, handler) = KnockedCar();
        // The plan is marked as generated while no waypoint was added. The first update then finds
        // the destination reached, and the second puts the car on its lane.
        handler.PathData.HasPathGenerated = true;
        handler.UpdateAIInputs();
        Assert.True(handler.PathData.HasReachedDestination);
        handler.UpdateAIInputs();
        Assert.True(car.IsOnRoad);
    }

    [Fact]
    public void A_leg_to_where_the_car_already_stands_is_passed_at_once_to_the_next_waypoint()
    {
        var (car, handler) = KnockedCar();
        var position = car.VehicleRigidbody!.Position;
        var data = handler.PathData;
        // The first waypoint is the car's own position, so its leg has no length; the second lies
        // 40 m further along z.
        data.GeneratedPath.AddRange([position, position + new Vector3(0f, 0f, 40f)]);
        data.HasPathGenerated = true;
        // Updates are called by hand to see one stage at a time: the first leaves a leg of one or
        // two corners, the second moves on to waypoint 1, the third reaches corner 1, and the
        // fourth accelerates with waypoint 1 still ahead.
        handler.UpdateAIInputs();
        Assert.NotNull(data.Path);
        Assert.InRange(data.Path!.Corners.Count, 1, 2);
        handler.UpdateAIInputs();
        Assert.Equal(1, data.CurPathId);
        Assert.False(data.HasReachedDestination);
        handler.UpdateAIInputs();
        Assert.Equal(1, data.CornerId);
        handler.UpdateAIInputs();
        Assert.Equal(1, data.CurPathId);
        Assert.True(handler.Inputs.InputAcceleration > 0f);
    }
}
