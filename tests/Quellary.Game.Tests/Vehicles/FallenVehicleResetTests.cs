/*
 * Checks the reset of a truck that has dropped far below the map: past the fall depth it returns
 * to the spawn point with a message, short of it the truck stays put. Each test builds its own
 * DrivingGame, moves the truck by hand, then steps frames so the reset can act.
 */
using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;
using Quellary.Game.World;

namespace Quellary.Game.Tests.Vehicles;

public sealed class FallenVehicleResetTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Theory]
    [InlineData(-250f)]
    [InlineData(float.NaN)]
    public void A_truck_far_below_the_lowest_ground_is_put_back_at_the_spawn_point_with_a_message(float belowLowest)
    {
        var lowest = WorldManager.Instance!.ActiveMap!.Ground.LowestHeight;
        var truck = DrivingGame.Truck;
        // In the NaN row the height itself becomes NaN, and a less-than test on NaN is false, so a
        // plain depth comparison would miss that row.
        truck.Container!.Transform.Position = new Vector3(DrivingGame.SpawnPosition.X, lowest + belowLowest, DrivingGame.SpawnPosition.Z);
        truck.SelfRigidbody!.Velocity = new Vector3(0f, -50f, 0f);

        _driving.Game.Step(3);

        var offset = DrivingGame.TruckPosition - DrivingGame.SpawnPosition;
        Assert.True(offset.Length() < 2f, $"truck {offset} from the spawn point");
        Assert.Equal(FallenVehicleReset.ResetMessage, IngameMessageManager.Instance!.VisibleMessage);
    }

    [Fact]
    public void A_truck_just_above_the_fall_depth_is_left_where_it_is()
    {
        var lowest = WorldManager.Instance!.ActiveMap!.Ground.LowestHeight;
        var truck = DrivingGame.Truck;
        // Twenty metres above the limit leaves room for one frame of falling, and the 500 m
        // sideways offset makes an unwanted reset fail the distance check.
        var low = new Vector3(DrivingGame.SpawnPosition.X + 500f, lowest - FallenVehicleReset.FallDepth + 20f, DrivingGame.SpawnPosition.Z);
        truck.Container!.Transform.Position = low;

        _driving.Game.Step(1);

        Assert.True(Vector3.Distance(DrivingGame.TruckPosition, low) < 5f);
    }
}
