/*
 * Pins what HitchSettings.For returns for a vehicle id: the break force, where infinity means that
 * no load tears the hitch, and the placements and anchor of the trailer.
 */
using Quellary.Game.Trailers;

namespace Quellary.Game.Tests.Trailers;

public sealed class HitchSettingsTests
{
    [Theory]
    [InlineData(0, 500000f)]
    [InlineData(1, 500000f)]
    [InlineData(2, 500000f)]
    [InlineData(3, 750000f)]
    [InlineData(4, float.PositiveInfinity)]
    [InlineData(5, 500000f)]
    [InlineData(6, 500000f)]
    [InlineData(7, float.PositiveInfinity)]
    [InlineData(-1, float.PositiveInfinity)]
    public void Each_truck_breaks_its_hitch_at_its_own_force(int vehicleId, float breakForce) =>
        Assert.Equal(breakForce, HitchSettings.For(vehicleId).BreakForce);

    [Fact]
    public void The_hauler_combinations_hitch_further_back_than_they_are_repaired_on_one_anchor()
    {
        var settings = HitchSettings.For(5);
        Assert.Equal(new System.Numerics.Vector2(0.6f, -3.5f), settings.TogglePlacement);
        Assert.Equal(new System.Numerics.Vector2(0.85f, -2.25f), settings.ResetPlacement);
        // The anchor reuses the reset placement as height and depth, 0.85 and -2.25, while the
        // toggle placement lies 1.25 m further back at -3.5.
        Assert.Equal(new System.Numerics.Vector3(0f, 0.85f, -2.25f), settings.Anchor);
        Assert.Null(HitchSettings.For(4).ResetPlacement);
    }
}
