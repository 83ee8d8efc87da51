/*
 * Pins the starting state of a lane entry: the four constructor arguments are kept, no blockage is
 * recorded, and the three timers begin at zero.
 */
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public class LaneEntryTests
{
    [Fact]
    public void A_new_entry_starts_clear_with_its_timers_run_down()
    {
        var entry = new AIVehicleLaneData(7, 0.25f, 1f, 4);
        Assert.Equal((7, 0.25f, 1f, 4), (entry.VehicleID, entry.VehicleProgress, entry.VehicleSpeed, entry.CalculationMode));
        Assert.Equal(BlockageType.None, entry.LastBlockageReason);
        Assert.Equal((0f, 0f, 0f), (entry.TimeUntilNextProgressCheck, entry.TimeUntilNextDistanceCheck, entry.TimeUntilHornCanBeUsedAgain));
    }
}
