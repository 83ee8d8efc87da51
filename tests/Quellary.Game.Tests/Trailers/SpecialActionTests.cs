/*
 * Runs the fire engine's trailer ramp by step counts, sixty to the second, checking its progress,
 * hum and button sprite together, and pins the speed of the moving part for vehicle ids 0 to 5.
 */
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Trailers;

namespace Quellary.Game.Tests.Trailers;

public sealed class SpecialActionTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Fact]
    public void The_fire_engines_ramp_takes_four_seconds_up_humming_high_and_turns_back_midway_humming_low()
    {
        DrivingGame.Vehicles.ToggleTrailer(false, null);
        var trailer = DrivingGame.Truck.TrailerControl!;
        var hum = trailer.HydraulicSound!;

        DrivingGame.Vehicles.ToggleSpecialAction();
        // Two seconds at 0.25 a second bring the progress to 0.5, half of the four-second run.
        _driving.Game.Step(120);

        Assert.InRange(trailer.SpecialProgress, 0.47f, 0.53f);
        Assert.True(hum.IsPlaying);
        Assert.Equal(1.1f, hum.Pitch);
        Assert.Equal("RaiseLoader", DrivingGame.Vehicles.SpecialActionButton!.SpriteName);

        DrivingGame.Vehicles.ToggleSpecialAction();
        // The turn starts from where the ramp is, so one second back from 0.5 leaves 0.25.
        _driving.Game.Step(60);

        Assert.InRange(trailer.SpecialProgress, 0.22f, 0.28f);
        Assert.Equal(0.9f, hum.Pitch);
        Assert.Equal("LowerLoader", DrivingGame.Vehicles.SpecialActionButton.SpriteName);

        // The remaining 0.25 needs sixty steps; the thirty beyond that show that progress stops at
        // exactly 0 and the hum ends with it.
        _driving.Game.Step(90);

        Assert.Equal(0f, trailer.SpecialProgress);
        Assert.False(hum.IsPlaying);
        Assert.False(trailer.IsHydraulicPlaying);
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.75f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1f)]
    public void Each_truck_moves_its_part_at_its_own_speed(int vehicleId, float perSecond) =>
        Assert.Equal(perSecond, TrailerSpecialActions.Speed(vehicleId));
}
