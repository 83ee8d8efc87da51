/*
 * Checks the time a fire job allows.
 */
using Quellary.Game.Missions;

namespace Quellary.Game.Tests.Missions;

public sealed class FireJobFiguresTests
{
    /// <summary>
    /// For 226 m and four fires, 30 + 226 × 0.045 + 40 = 80.17; the distance share stops growing at
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 30f)]
    [InlineData(1000f, 4, 115f)]
    [InlineData(2000f, 3, 150f)]
    [InlineData(4000f, 1, 130f)]
    [InlineData(226f, 4, 80.17f)]
    public void A_fire_job_gets_thirty_to_a_hundred_and_twenty_seconds_by_distance_and_ten_more_per_fire(float distance, int fires, float seconds)
    {
        Assert.Equal(seconds, FireMissionManager.JobTime(distance, fires), 2);
    }
}
