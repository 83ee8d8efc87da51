using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Game.Maps;
using Quellary.Game.Vehicles;
using Quellary.Game.World;

namespace Quellary.Game.Diagnostics;

/// <summary>Steers the active vehicle through points with the keys a player would use (W, A, S, D), for scripted drives to far places.</summary>
public sealed class ScriptDriver
{
    /// <summary>Within this distance of a point the drive moves on to the next one, or lets go of the keys after the last.</summary>
    public const float ArriveDistance = 12f;

    /// <summary>Heading errors below this many degrees are left alone, so the truck does not weave.</summary>
    public const float DeadZoneDegrees = 4f;

    /// <summary>Above this heading error the throttle lifts while the truck is fast, so it turns instead of running wide.</summary>
    private const float SharpTurnDegrees = 35f;

    private const float SharpTurnSpeedMph = 20f;

    /// <summary>Within this distance of the last point the truck creeps, so it stops near the point instead of far past it.</summary>
    private const float ApproachDistance = 90f;

    private const float ApproachSpeedMph = 15f;

    private static readonly int Throttle = KeyCode.FromName("w");
    private static readonly int Left = KeyCode.FromName("a");
    private static readonly int Right = KeyCode.FromName("d");
    private static readonly int Brake = KeyCode.FromName("s");

    private readonly Queue<Vector2> _waypoints = new();

    /// <summary>The point on the ground (x, z) being driven to, or null when no drive is under way.</summary>
    public Vector2? Target => _waypoints.Count == 0 ? null : _waypoints.Peek();

    /// <summary>Adds a point to drive to after the ones already given.</summary>
    public void DriveTo(Vector2 target) => _waypoints.Enqueue(target);

    /// <summary>Sets this frame's keys from the vehicle's pose; moves on at each point and lets go after the last.</summary>
    public void Update(InputState input)
    {
        if (Target is not { } target)
        {
            return;
        }
        var vehicles = VehicleManager.Instance;
        if (vehicles is null || !vehicles.IsValidId(vehicles.ActiveVehicleId) || vehicles.GetActiveVehicle().Container is not { } truck)
        {
            return;
        }
        var pose = truck.Transform;
        var offset = new Vector2(target.X - pose.Position.X, target.Y - pose.Position.Z);
        if (WorldManager.Instance?.ActiveMap is { File.Wraps: true } map)
        {
            // On a wrapping map the nearest copy of the target is the one to head for.
            offset = new Vector2(MapData.WrapCoordinate(offset.X, map.Size), MapData.WrapCoordinate(offset.Y, map.Size));
        }
        if (offset.Length() <= ArriveDistance)
        {
            _waypoints.Dequeue();
            if (_waypoints.Count > 0)
            {
                return;
            }
            input.SetKey(Throttle, false);
            input.SetKey(Brake, false);
            input.SetKey(Left, false);
            input.SetKey(Right, false);
            return;
        }
        var forward = pose.Forward;
        var error = HeadingError(new Vector2(forward.X, forward.Z), offset);
        input.SetKey(Right, error > DeadZoneDegrees);
        input.SetKey(Left, error < -DeadZoneDegrees);
        var speed = MathF.Abs(vehicles.GetSpeed());
        var approaching = _waypoints.Count == 1 && offset.Length() < ApproachDistance;
        input.SetKey(Throttle, approaching ? speed < ApproachSpeedMph : MathF.Abs(error) < SharpTurnDegrees || speed < SharpTurnSpeedMph);
        input.SetKey(Brake, approaching && speed > ApproachSpeedMph * 1.5f);
    }

    /// <summary>Degrees to turn from <paramref name="forward"/> to face <paramref name="towards"/> (both x, z): positive to the right.</summary>
    public static float HeadingError(Vector2 forward, Vector2 towards)
    {
        var error = (MathF.Atan2(towards.X, towards.Y) - MathF.Atan2(forward.X, forward.Y)) * 180f / MathF.PI;
        return MapData.WrapCoordinate(error, 360f);
    }
}
