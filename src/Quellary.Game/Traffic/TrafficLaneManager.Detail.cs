/*
 * Sets how much work each traffic vehicle costs by its distance from the nearest monitored
 * transform, and seats lane-following vehicles on the ground. The movement step calls
 * UpdateAICalculationMode when an entry's distance timer runs out and stores the seconds it
 * returns as the next wait. AlignToRoad turns the vehicle at once but only records its point in
 * LastTargetPosition, which PlaceRoadVehicles applies later in the frame. UpdateTraffic resets
 * RaycastsThisFrame and derives MaxRaycastsPerFrame from the mode counts before stepping the
 * roads, so a mode change counted here alters the next frame's ray budget.
 */
using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>Squared distances (before the tier factor) at which a vehicle drops to modes 1, 2 and 3.</summary>
    public const float Mode1SquaredDistance = 1000f;

    /// <summary>
    /// About 141 m; on the lowest tier 20000 * 0.333 = 6660, about 82 m.
    /// </summary>
    public const float Mode2SquaredDistance = 20000f;

    public const float Mode3SquaredDistance = 40000f;

    /// <summary>The lowest graphics tier computes detail within a third of the squared distances.</summary>
    public const float LowTierDistanceFactor = 0.333f;

    /// <summary>How far above the wanted point a ground ray starts, and how far down it reaches.</summary>
    public const float RayLift = 10f;

    /// <summary>
    /// Measured from the lifted start, so ground is found down to 20 m below the wanted point.
    /// </summary>
    public const float RayLength = 30f;

    /// <summary>The calculation mode a squared distance to the nearest monitored transform gives.</summary>
    public static int ModeForSquaredDistance(float squaredDistance, int graphicsTier)
    {
        var f = graphicsTier == 0 ? LowTierDistanceFactor : 1f;
        // Tested from far to near, and a distance exactly on a limit takes the farther mode. A
        // squared distance of 7000 gives mode 1 normally, but mode 2 on tier 0, where the limits
        // are 333, 6660 and 13320.
        return squaredDistance >= Mode3SquaredDistance * f ? 3
            : squaredDistance >= Mode2SquaredDistance * f ? 2
            : squaredDistance >= Mode1SquaredDistance * f ? 1
            : 0;
    }

    /// <summary>Gives an entry the mode its distance asks for and sets its body up for it; returns the seconds until the next check.</summary>
    public float UpdateAICalculationMode(AIVehicleLaneData LaneData, TrafficLaneData CurLane, Vector3 Position)
    {
        // With nothing monitored this stays at its maximum, which gives mode 3.
        var nearest = float.MaxValue;
        for (var i = 0; i < _monitored.Count; i++)
        {
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(Position, _monitored[i].Position));
        }
        var target = ModeForSquaredDistance(nearest, CachedGraphicsTier);
        var car = CarObjects[LaneData.VehicleID];
        if (LaneData.CalculationMode == target)
        {
            switch (target)
            {
                case 3:
                    return 0.5f;
                case 2:
                    if (!car.IsOnRoad)
                    {
                        return 3f;
                    }
                    // Passing 1 as the time step saturates the easing, so heading and height reach
                    // their targets in one call instead of gradually.
                    AlignToRoad(car, CurLane, LaneData, Position, 1f, false);
                    return 0.2f;
                case 1:
                    return car.IsOnRoad ? 0.05f : 3f;
                default:
                    return 5f;
            }
        }
        // The old mode must be uncounted before the entry's mode is overwritten, or the totals
        // behind the ray budget drift.
        CountMode(LaneData.CalculationMode, -1);
        CountMode(target, 1);
        LaneData.CalculationMode = target;
        if (target == 3)
        {
            var parked = car.VehicleRigidbody;
            if (parked is not null)
            {
                SetBody(parked, RigidBodyInterpolation.None, kinematic: true, detectCollisions: false);
            }
            car.CarHandler?.SetWheelCollidersActive(false);
            if (TrafficActionWhenFar == ActionWhenFar.MoveInactiveUnderground && parked is not null)
            {
                parked.Transform.Position = DespawnCarPosition;
            }
            // For a vehicle off the road the movement step ignores this wait and puts it back on
            // its lane instead.
            return 0.5f;
        }
        var body = TrafficActionWhenFar == ActionWhenFar.DisableGameObject ? EnsureRigidbody(car) : car.VehicleRigidbody;
        var interpolation = target == 0 ? RigidBodyInterpolation.Interpolate : RigidBodyInterpolation.None;
        if (car.IsOnRoad)
        {
            // The new mode is already stored, because AlignToRoad reads it from the entry. The ray
            // is forced and the position written at once, since a vehicle returning from mode 3
            // may still stand far from its lane point.
            AlignToRoad(car, CurLane, LaneData, Position, 1f, true);
            car.VehicleObj!.Transform.Position = car.LastTargetPosition;
            if (body is not null)
            {
                // A lane follower is moved by script, so its body stays kinematic; it collides
                // only in modes 0 and 1.
                SetBody(body, interpolation, kinematic: true, detectCollisions: target < 2);
            }
            car.CarHandler?.SetWheelCollidersActive(false);
            return target switch { 2 => 0.2f, 1 => 0.05f, _ => 5f };
        }
        if (body is not null)
        {
            // Off the road, physics drives the vehicle: gravity, collisions and wheel colliders
            // are on in modes 0 to 2.
            SetBody(body, interpolation, kinematic: false, detectCollisions: true);
        }
        car.CarHandler?.SetWheelCollidersActive(true);
        return target == 0 ? 5f : 3f;
    }

    private static void SetBody(RigidBody body, RigidBodyInterpolation interpolation, bool kinematic, bool detectCollisions)
    {
        body.Interpolation = interpolation;
        body.IsKinematic = kinematic;
        body.UseGravity = !kinematic;
        body.DetectCollisions = detectCollisions;
    }

    private void CountMode(int mode, int change)
    {
        switch (mode)
        {
            case 0:
                CalcMode0Count += change;
                break;
            case 1:
                CalcMode1Count += change;
                break;
            case 2:
                CalcMode2Count += change;
                break;
            case 3:
                CalcMode3Count += change;
                break;
        }
    }

    /// <summary>Gives a lane-following vehicle its heading, height and tilt at a wanted point, casting ground rays within the frame's budget.</summary>
    private void AlignToRoad(VehicleTrafficData CurCarData, TrafficLaneData CurLane, AIVehicleLaneData CurVehicleLaneData, Vector3 WantedVehiclePosition,
        float DeltaTime, bool ForceRaycast)
    {
        var mode = CurVehicleLaneData.CalculationMode;
        if (mode == 3)
        {
            CurCarData.LastTargetPosition = WantedVehiclePosition;
            return;
        }
        if (CurCarData.VehicleObj is not { IsDestroyed: false } vehicle)
        {
            return;
        }
        var transform = vehicle.Transform;
        var current = transform.Forward;
        var currentYaw = MathF.Atan2(current.X, current.Z);
        var laneForward = Vector3.Transform(Vector3.UnitZ, CurLane.Bezier!.GetDirection(CurVehicleLaneData.VehicleProgress));
        // Closes ten times the time step of the remaining angle: a fifth at 0.02 s, all of it from
        // 0.1 s up.
        var heading = LerpAngle(currentYaw, MathF.Atan2(laneForward.X, laneForward.Z), MathF.Min(DeltaTime * 10f, 1f));
        var y = WantedVehiclePosition.Y;
        var up = Vector3.UnitY;
        if (!NeverRaycast)
        {
            CurCarData.LastYBezierPos = WantedVehiclePosition.Y;
            RaycastHit hit = default;
            var cast = ShouldCast(CurCarData, mode, DeltaTime, ForceRaycast);
            var hasHit = cast && CastGroundRay(WantedVehiclePosition, out hit);
            if (cast && !hasHit)
            {
                // Nothing under this point: ease towards the lane's own height rather than hold one left further back.
                CurCarData.RaycastYPoint = WantedVehiclePosition.Y;
            }
            if (hasHit)
            {
                // LastYPoint holds the eased height and RaycastYPoint the height it eases towards.
                // At 1/60 s an unforced hit closes half the gap; a forced one jumps straight to
                // the ground.
                y = ForceRaycast ? hit.Point.Y : Lerp(CurCarData.LastYPoint, hit.Point.Y, DeltaTime * 30f);
                CurCarData.TimeSinceLastValidRaycast = 0f;
                CurCarData.RaycastUpVector = hit.Normal;
                CurCarData.LastYPoint = y;
                CurCarData.RaycastYPoint = hit.Point.Y;
            }
            else if (ForceRaycast || CurCarData.RaycastUpVector == Vector3.Zero)
            {
                // No ground under a vehicle just placed here: the lane's own height, rather than wherever it last stood.
                CurCarData.TimeSinceLastValidRaycast += DeltaTime;
                CurCarData.RaycastUpVector = Vector3.UnitY;
                CurCarData.LastYPoint = y;
                CurCarData.RaycastYPoint = y;
            }
            else
            {
                CurCarData.TimeSinceLastValidRaycast += DeltaTime;
                // Frames without a hit keep easing towards the last target height, so skipped rays
                // cause no steps.
                y = Lerp(CurCarData.LastYPoint, CurCarData.RaycastYPoint, DeltaTime * 30f);
                CurCarData.LastYPoint = y;
            }
            up = CurCarData.RaycastUpVector;
        }
        if (CurCarData.IsOnRoad)
        {
            transform.Rotation = NeverRaycast ? YawAbout(transform.Up, heading) : YawAbout(up, heading);
        }
        if (mode == 0)
        {
            // One full turn per second at speed 1, multiplied on the right so that each wheel
            // spins about its own X axis.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, DeltaTime * 2f * MathF.PI * CurVehicleLaneData.VehicleSpeed);
            var wheels = CurCarData.Wheels;
            for (var i = 0; i < wheels.Count; i++)
            {
                wheels[i].LocalRotation *= spin;
            }
        }
        CurCarData.LastTargetPosition = new Vector3(WantedVehiclePosition.X, y, WantedVehiclePosition.Z);
    }

    private bool ShouldCast(VehicleTrafficData car, int mode, float deltaTime, bool force)
    {
        if (force)
        {
            return true;
        }
        // Modes 0, 1 and 2 wait at least one, two and three frame times after a hit before casting
        // again.
        if (OnlyRaycastWhenActivated || car.TimeSinceLastValidRaycast < (mode + 1) * deltaTime)
        {
            return false;
        }
        // Mode 0 may use twice the budget: with 4 rays allowed, modes 1 and 2 stop after 4 and
        // mode 0 after 8.
        if (RaycastsThisFrame < MaxRaycastsPerFrame || (RaycastsThisFrame < 2 * MaxRaycastsPerFrame && mode == 0))
        {
            return true;
        }
        // Over budget, a vehicle long without a hit still gets a ray, so none keeps an old height
        // indefinitely.
        return car.TimeSinceLastValidRaycast > (RaycastsThisFrame > 0 ? 6f : 5f) * deltaTime;
    }

    private bool CastGroundRay(Vector3 wanted, out RaycastHit hit)
    {
        // Forced rays and misses count too, leaving less for the vehicles stepped later in the
        // frame.
        RaycastsThisFrame++;
        return PhysicsWorld.Of(SceneObject.Scene).Raycast(wanted + new Vector3(0f, RayLift, 0f), -Vector3.UnitY, out hit, RayLength, RoadLayer);
    }

    /// <summary>The rotation whose up axis is <paramref name="up"/> and whose forward points along a heading, as seen from above.</summary>
    private static Quaternion YawAbout(Vector3 up, float heading)
    {
        var tilt = FromTo(Vector3.UnitY, up);
        // The right-hand factor applies first: yaw about the vertical, then tilt onto the slope.
        // Swapped, the yaw would turn the slope's direction as well.
        return tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }
        var axis = Vector3.Cross(from, to);
        // Normalising (cross, 1 + dot) of two unit vectors gives the half-angle rotation without
        // trigonometry. At 90 degrees the axis has length 1 and w is 1, which normalises to w =
        // 0.707, the cosine of 45 degrees.
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    /// <summary>
    /// The clamp makes a long frame land on the target instead of overshooting: 0.05 s * 30 = 1.5
    /// counts as 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static float LerpAngle(float from, float to, float t)
    {
        // Wraps the difference to within half a turn, so the vehicle turns the short way: from 170
        // to -170 degrees is +20, not -340.
        var delta = MathF.IEEERemainder(to - from, 2f * MathF.PI);
        return from + delta * Math.Clamp(t, 0f, 1f);
    }
}
