/*
 * Drives the truck into a building and checks that it works itself free with WallScrape enabled
 * and stays stuck with it disabled. ReachableWall first searches the loaded map for a wall with a
 * clear approach and returns the start and heading for the launch. Two seconds later Touching
 * confirms that the truck got there, and only then is the distance covered from that spot
 * measured. The order matters, since a truck that missed the wall would drive on and pass for one
 * that had freed itself.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Vehicles;

/// <summary>The fire engine driven nose first into a building of map 0 at an angle, with the throttle held.</summary>
public sealed class WallScrapeTests : IDisposable
{
    private const int Ground = (1 << GameLayers.Terrain) | (1 << GameLayers.Road);

    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Theory]
    [InlineData(true, "", true)]
    [InlineData(true, "D", true)]
    [InlineData(true, "A", true)]
    [InlineData(false, "", false)]
    [InlineData(false, "D", false)]
    public void Held_against_a_wall_the_truck_turns_off_it_and_drives_on(bool scrapes, string steer, bool drivesOn)
    {
        // The rows with the component off are the control: they show that throttle, even with
        // steering, does not free the truck.
        DrivingGame.Truck.Container!.GetComponent<WallScrape>()!.Enabled = scrapes;
        var (wall, start, heading) = ReachableWall();
        _driving.Launch(start, heading, 6f, throttle: true);
        _driving.Game.Step(120);
        Assert.True(Touching(wall), $"the truck at {DrivingGame.TruckPosition} never reached the wall of {wall.Transform.Position}");

        var stuckAt = DrivingGame.TruckPosition;
        if (steer != "")
        {
            // Steered off for two and a half seconds (either way round), then straight on, so it does not circle back into the wall.
            _driving.Game.Play($"0 hold {steer}", extraFrames: 0);
            _driving.Game.Step(150);
            _driving.Game.Play($"0 release {steer}", extraFrames: 0);
        }
        _driving.Game.Step(steer != "" ? 240 : 300);

        var moved = Vector3.Distance(DrivingGame.TruckPosition, stuckAt);
        var speed = DrivingGame.Truck.CarScript!.GetSpeed();
        // Freed means both more than 5 m away and still faster than 2 m/s; the rows that expect a
        // stuck truck pass when either is missing.
        Assert.True(drivesOn == (moved > 5f && speed > 2f), $"moved {moved} m from the wall, now at {speed} m/s");
    }

    private static bool Touching(SceneObject wall)
    {
        var box = wall.GetComponent<BoxCollider>()!;
        // Turning the offset into the building's own axes lets the box be treated as unrotated.
        // With half sizes 10 and 5, a truck at local x 12, z 8 is 2 and 3 m outside, 3.6 m in all,
        // and counts as touching. The 5 m limit is measured from the truck's position, not its
        // nose.
        var local = Vector3.Transform(DrivingGame.TruckPosition - wall.Transform.Position, Quaternion.Inverse(wall.Transform.Rotation));
        var outside = Vector3.Max(Vector3.Abs(local) - box.Size * 0.5f, Vector3.Zero);
        return (outside with { Y = 0f }).Length() < 5f;
    }

    /// <summary>A building near the spawn with level, open ground before one of its long walls; the truck comes at it 30° off square.</summary>
    private (SceneObject Wall, Vector3 Start, Vector3 Heading) ReachableWall()
    {
        var physics = PhysicsWorld.Of(_driving.Game.Scene);
        var spawn = DrivingGame.SpawnPosition;
        var buildings = _driving.Game.Scene.Objects
            .Where(o => o.Name == "Building" && o.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true })
            .OrderBy(o => Vector3.DistanceSquared(o.Transform.Position, spawn))
            .ToList();
        var lift = new Vector3(0f, 1.5f, 0f);
        foreach (var building in buildings)
        {
            var size = building.GetComponent<BoxCollider>()!.Size;
            foreach (var side in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
            {
                var normal = Vector3.Transform(side, building.Transform.Rotation);
                var along = Vector3.Cross(Vector3.UnitY, normal);
                var depth = MathF.Abs(Vector3.Dot(side, size)) * 0.5f;
                // The cross product picks the horizontal axis along the wall, and its sign is
                // dropped because it can point either way. A box 20 by 10 in x and z has width 20
                // and depth 5 on its Z sides, but only width 10 on its X sides, which are skipped.
                var width = MathF.Abs(Vector3.Dot(Vector3.Abs(Vector3.Cross(Vector3.UnitY, side)), size));
                if (width < 12f)
                {
                    continue;
                }
                var face = building.Transform.Position + normal * depth;
                // A wall standing alone: a gap between two buildings is a trap of its own.
                if (buildings.Any(b => b != building && Vector3.Distance(b.Transform.Position with { Y = 0f }, face with { Y = 0f }) < 30f))
                {
                    continue;
                }
                var heading = Vector3.Normalize(-normal * MathF.Cos(MathF.PI / 6f) + along * MathF.Sin(MathF.PI / 6f));
                // Backing off 14 m along the slanted heading puts the start about 12.1 m out from
                // the wall and 7 m to the side.
                var start = face - heading * 14f;
                // Rays dropped from 30 m up must find terrain or road both at the start and 2 m
                // before the wall, with at most 1 m between their heights.
                if (!physics.Raycast(start + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var ground, 80f, Ground)
                    || !physics.Raycast(face + normal * 2f + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var atWall, 80f, Ground)
                    || MathF.Abs(ground.Point.Y - atWall.Point.Y) > 1f)
                {
                    continue;
                }
                if (physics.SphereCast(ground.Point + lift, 1.4f, heading, out var hit, 20f, 1 << GameLayers.Buildings)
                    && hit.Collider.SceneObject == building)
                {
                    return (building, ground.Point, heading);
                }
            }
        }
        // Failing loudly keeps a changed map from turning the test into one that checks nothing.
        throw new InvalidOperationException("no building on map 0 has open, level ground before a long wall");
    }
}
