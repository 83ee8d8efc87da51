/*
 * Tests the driver behind the driveto command, first its heading arithmetic alone and then a whole
 * drive in a running game. In the drive the test feeds frames to the runner itself, so it can stop
 * as soon as the truck reaches the last point, and then checks that the target and the held keys
 * are gone.
 */
using System.Numerics;
using Quellary.Game.Diagnostics;
using Quellary.Game.Tests.Vehicles;

namespace Quellary.Game.Tests.Diagnostics;

public sealed class ScriptDriverTests : IDisposable
{
    private readonly DrivingGame _drive = new();

    public void Dispose() => _drive.Dispose();

    [Theory]
    [InlineData(30f, 5f)]
    [InlineData(-28f, -35f)]
    public void The_heading_error_is_the_turn_to_the_right_in_degrees(float expected, float towardsDegrees)
    {
        // Facing 5 degrees right of north; the target lies along the given bearing plus the expected turn.
        var forward = new Vector2(MathF.Sin(towardsDegrees * MathF.PI / 180f), MathF.Cos(towardsDegrees * MathF.PI / 180f));
        // Bearings are measured from +Z towards +X: facing 5° with an expected turn of 30° puts
        // the target at 35°, and facing -35° with a turn of -28° puts it at -63°.
        var bearing = (towardsDegrees + expected) * MathF.PI / 180f;

        Assert.Equal(expected, ScriptDriver.HeadingError(forward, new Vector2(MathF.Sin(bearing), MathF.Cos(bearing))), 3);
    }

    [Fact]
    public void Driveto_steers_the_truck_through_its_points_and_lets_go_after_the_last()
    {
        var start = DrivingGame.TruckPosition;
        var forward = DrivingGame.Truck.Container!.Transform.Forward;
        // Up crossed with forward gives the right-hand side here: forward along +Z gives +X.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // Straight on, then off to the left of the road: the second point needs a turn the truck only makes by steering.
        var first = start + forward * 60f;
        var second = first + forward * 40f - right * 40f;

        // Both commands fall on frame 0, so the second point has to wait until the first is
        // reached.
        var runner = _drive.Game.Play($"""
            0 driveto {first.X:0.##} {first.Z:0.##}
            0 driveto {second.X:0.##} {second.Z:0.##}
            """);
        var reached = false;
        for (var frame = 0; frame < 1200 && !reached; frame++)
        {
            // BeforeFrame must come before Step, so that the keys it sets are seen by that frame.
            // The offset keeps the numbers past the script's frame 0.
            runner.BeforeFrame(frame + 10);
            _drive.Game.Step();
            var p = DrivingGame.TruckPosition;
            // Distance is taken on the ground plane, as driveto gives no height.
            reached = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(second.X, second.Z)) <= ScriptDriver.ArriveDistance;
        }

        Assert.True(reached, $"the truck ended at {DrivingGame.TruckPosition}, not near {second}");
        // Arrival was seen after a step, so the runner needs one more call to notice it, drop its
        // target and release the keys.
        runner.BeforeFrame(2000);
        _drive.Game.Step();
        Assert.Null(runner.DriveTarget);
        var input = _drive.Game.Context.Input;
        Assert.False(input.GetKey('w'));
        Assert.False(input.GetKey('a'));
        Assert.False(input.GetKey('d'));
    }
}
