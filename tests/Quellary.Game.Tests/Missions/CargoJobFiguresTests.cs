/*
 * Pins the numbers and texts a cargo job shows, by calling static functions of CargoMissionManager
 * directly, so no game is started and no state is shared between cases. Most tests are tables of
 * inputs with the expected result. The job draw is also checked by property, with random site
 * counts, histories and seeds.
 */
using System.Numerics;
using CsCheck;
using Quellary.Game.Missions;

namespace Quellary.Game.Tests.Missions;

/// <summary>The cargo job's figures as the player reads them: the clock, the distance, the time allowed, the offer drawn.</summary>
public sealed class CargoJobFiguresTests
{
    /// <summary>
    /// Fractions of a second are cut, not rounded, so 59.5 shows 00:59. Minutes don't roll over
    /// into hours: 6000 s shows 100:00.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(6000f, "100:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(60f, "01:00")]
    public void The_clock_shows_whole_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, CargoMissionManager.FormatTime(seconds));

    [Theory]
    [InlineData(12.34f, "12.3m")]
    [InlineData(999.94f, "999.9m")]
    [InlineData(1000f, "1000m")]
    [InlineData(2401.6f, "2402m")]
    public void The_distance_has_a_decimal_only_under_a_kilometre(float metres, string shown) =>
        Assert.Equal(shown, CargoMissionManager.DistanceText(metres));

    /// <summary>
    /// The rows fit 60 s plus 0.03 s a metre, held at 120 s, plus 10 s per load: 1000 m with two
    /// gives 60 + 30 + 20 = 110.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2, 110f)]
    [InlineData(0f, 0, 60f)]
    [InlineData(5000f, 0, 120f)]
    [InlineData(2000f, 1, 130f)]
    public void The_time_to_the_pickup_grows_with_distance_and_burning_loads(float metres, int fires, float seconds) =>
        Assert.Equal(seconds, CargoMissionManager.PickupTime(metres, fires), 3);

    [Theory]
    [InlineData(4000f, 120f)]
    [InlineData(0f, 30f)]
    [InlineData(1000f, 75f)]
    public void The_pickup_adds_time_for_the_delivery(float metres, float seconds) =>
        Assert.Equal(seconds, CargoMissionManager.DeliveryTime(metres), 3);

    /// <summary>Camera looking along +Z (yaw 0) or +X (yaw 90); the arrow turns counter-clockwise from straight up.</summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 0f)]
    [InlineData(0f, 100f, 0f, -90f)]
    [InlineData(0f, -100f, 0f, 90f)]
    [InlineData(90f, 100f, 0f, 0f)]
    [InlineData(90f, 0f, 100f, 90f)]
    public void The_arrow_points_where_the_target_lies_as_the_camera_sees_it(float cameraYaw, float x, float z, float angle)
    {
        var turn = CargoMissionManager.ArrowAngle(Vector3.Zero, new Vector3(x, 3f, z), cameraYaw);
        // The difference is wrapped by a full turn, so -90 and 270 count as the same direction.
        Assert.Equal(0f, MathF.Abs(Quellary.Game.Maps.MapData.WrapCoordinate(turn - angle, 360f)), 3);
    }

    [Fact]
    public void An_offer_is_never_the_last_played_or_the_last_offered_job_when_there_are_three_or_more()
    {
        Gen.Select(Gen.Int[3, 12], Gen.Int[-1, 11], Gen.Int[-1, 11], Gen.Int).Sample((sites, played, offered, seed) =>
        {
            // The remainder keeps -1 as -1, an index no site has, and folds larger values into
            // range: 7 with three sites becomes 1.
            var id = CargoMissionManager.DrawJob(sites, played % sites, offered % sites, new Random(seed));
            return id >= 0 && id < sites && id != played % sites && id != offered % sites;
        });
    }

    /// <summary>
    /// With two sites, having played 0 and been offered 1, the draw must give 1 again; a single
    /// site can only repeat itself.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, 1)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, -1, -1, 0)]
    public void With_fewer_than_three_sites_the_offer_repeats_rather_than_the_job_just_played(int sites, int played, int offered, int expected) =>
        Assert.Equal(expected, CargoMissionManager.DrawJob(sites, played, offered, new Random(3)));
}
