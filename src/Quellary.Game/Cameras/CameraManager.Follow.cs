using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Cameras;

public sealed partial class CameraManager
{
    /// <summary>The travel sample is divided by the frame time; a frame of no time would make it infinite.</summary>
    private const float ShortestFrame = 1e-4f;

    /// <summary>What the angles are: their geometry, the manual limits and the look tilt. Changing one changes the view the player knows.</summary>
    private static class View
    {
        /// <summary>Slower travel than this (m/s) keeps the last heading, so a standing truck does not swing the camera.</summary>
        public const float MinHeadingSpeed = 1f;

        public const float SideHeight = 6.5f;
        /// <summary>The side view sits this far to the left of the truck's chase point and this far behind it.</summary>
        public const float SideRight = 4.5f;
        public const float SideBack = 6.5f;
        public const float SideLookHeight = 0.75f;

        /// <summary>Height and distance of the far orbit and the cinematic chase.</summary>
        public const float FarHeight = 9f;
        public const float FarDistance = 15f;

        /// <summary>Every other angle looks at this height above the followed point.</summary>
        public const float LookHeight = 1.5f;

        public const float MinZoom = -2f;
        public const float MaxZoom = 20f;
        public const float MinHeight = -2f;
        public const float MaxHeight = 5f;

        /// <summary>The look tilt: at full tilt the camera rises this much and pitches this many degrees.</summary>
        public const float TiltRise = 3f;
        public const float TiltDegrees = 10f;
        /// <summary>Tilt ranges from looking up (-1) to a small look down (0.3).</summary>
        public const float MaxTiltUp = -1f;
        public const float MaxTiltDown = 0.3f;
        /// <summary>A level camera starts to tilt at this body pitch; once tilted it keeps tilting down to a smaller one.</summary>
        public const float TiltStartPitch = 15f;
        public const float TiltKeepPitch = 5f;
        /// <summary>Past this yaw difference the truck faces the camera, so its climbs and descents swap.</summary>
        public const float FacingCameraYaw = 90f;
    }

    /// <summary>How fast things follow: tuning that changes the feel but not where the camera ends up.</summary>
    private static class Smoothing
    {
        /// <summary>Rates (per second) at which the travel direction follows a sample, with the spawn override on and off.</summary>
        public const float OverrideVelocity = 25f;
        public const float Velocity = 5f;
        public const float Heading = 3f;
        public const float Position = 30f;
        public const float Tilt = 2f;

        /// <summary>Manual orbit, zoom and height per unit of stick per second; orbit and height run against the stick.</summary>
        public const float ManualOrbitRate = -2850f;
        public const float ManualZoomRate = 170f;
        public const float ManualHeightRate = -180f;
    }

    /// <summary>One follow step: heading from the followed point's travel, height and distance by angle, pitch follow.</summary>
    public void UpdateIngameCam(Transform self, RigidBody? target, Vector3 targetOffset, float LerpValue, bool DoLerp)
    {
        if (target is null)
        {
            Log.Error("CAM TARGET NULL");
            return;
        }
        var unscaled = MathF.Max(Time.UnscaledDeltaTime, ShortestFrame);
        var dt = Time.DeltaTime;
        var targetPosition = target.Transform.Position;
        var sample = (UseVelocityOverride ? VelocityOverride : targetPosition + targetOffset - LastPosition) / unscaled;
        if (HasBeenTeleported)
        {
            if (Vector3.Distance(targetPosition, LastPosition) >= TeleportFreezeDistance)
            {
                return;
            }
            HasBeenTeleported = false;
        }
        LastPosition = targetPosition + targetOffset;
        sample.Y = 0f;
        if (sample.Length() > View.MinHeadingSpeed)
        {
            LastVelocity = DoLerp ? CameraMath.Lerp(LastVelocity, sample, unscaled * (UseVelocityOverride ? Smoothing.OverrideVelocity : Smoothing.Velocity)) : sample;
            LastTargetAngle = MathF.Atan2(LastVelocity.X, LastVelocity.Z) / CameraMath.ToRadians;
        }

        var (vehicleId, trailer) = FollowedVehicle();
        var height = CameraAngle switch
        {
            0 => CameraAngles.BaseHeight(vehicleId, trailer) + ManualHeightChange,
            1 => ManualHeightChange,
            2 => View.SideHeight + ManualHeightChange,
            _ => View.FarHeight + ManualHeightChange,
        };
        if (CameraAngle == 0 && DoLerp)
        {
            height = CameraMath.Lerp(LastWantedHeightAdjustment, height, dt);
        }
        LastWantedHeightAdjustment = height;

        var manual = ManualControlTimer > 0f ? ManualAngleChange : 0f;
        var headingAngle = DoLerp
            ? CameraMath.LerpAngle(self.EulerAngles.Y, LastTargetAngle + manual, unscaled * Smoothing.Heading)
            : LastTargetAngle;
        var heading = CameraMath.Yaw(headingAngle);

        var distance = CameraAngles.BaseDistance(vehicleId, trailer) + ManualZoomChange;
        if (CameraAngle == 0)
        {
            distance = CameraMath.Lerp(LastFPDistance, distance, dt);
        }
        LastFPDistance = distance;

        var wanted = WantedPosition(targetPosition, heading, distance);
        wanted.Y = targetPosition.Y + targetOffset.Y + height + LookChangePercent * View.TiltRise;
        self.Position = DoLerp ? CameraMath.Lerp(self.Position, wanted, dt * LerpValue * Smoothing.Position) : wanted;

        var look = targetPosition + targetOffset + Vector3.UnitY * (CameraAngle == 2 ? View.SideLookHeight : View.LookHeight);
        var wantedRotation = CameraMath.LookRotation(look - self.Position);
        FollowPitch(target, headingAngle, unscaled);
        wantedRotation *= CameraMath.Pitch(LookChangePercent * View.TiltDegrees);
        self.Rotation = DoLerp ? CameraMath.Slerp(self.Rotation, wantedRotation, LerpValue) : wantedRotation;
    }

    public void MoveAngleDelta(float Delta)
    {
        ManualAngleChange += Delta * Smoothing.ManualOrbitRate * Time.DeltaTime;
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void MoveZoomDelta(float Delta)
    {
        ManualZoomChange = Math.Clamp(ManualZoomChange + Delta * Smoothing.ManualZoomRate * Time.DeltaTime, View.MinZoom, View.MaxZoom);
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void MoveHeightDelta(float Delta)
    {
        ManualHeightChange = Math.Clamp(ManualHeightChange + Delta * Smoothing.ManualHeightRate * Time.DeltaTime, View.MinHeight, View.MaxHeight);
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void ResetManualCameraMovement(bool UserControlled)
    {
        ManualControlTimer = 0f;
        ManualAngleChange = 0f;
        if (UserControlled)
        {
            ManualZoomChange = 0f;
            ManualHeightChange = 0f;
        }
    }

    private Vector3 WantedPosition(Vector3 targetPosition, Quaternion heading, float distance)
    {
        switch (CameraAngle)
        {
            case 0:
                return targetPosition - Vector3.Transform(new Vector3(0f, 0f, distance), heading);
            case 2:
                var anchor = ActiveChaseAnchor();
                var right = anchor?.Right ?? Vector3.UnitX;
                var forward = anchor?.Forward ?? Vector3.UnitZ;
                return targetPosition - View.SideRight * right - View.SideBack * forward;
            case 1:
                return targetPosition;
            default:
                return targetPosition - Vector3.Transform(new Vector3(0f, 0f, View.FarDistance), heading);
        }
    }

    /// <summary>Tilts the view with the vehicle's pitch on climbs and descents, easing back to level otherwise.</summary>
    private void FollowPitch(RigidBody target, float headingAngle, float unscaled)
    {
        var euler = target.Transform.EulerAngles;
        var pitch = euler.X;
        var yawDifference = MathF.Abs(((euler.Y - headingAngle) % 360f + 540f) % 360f - 180f);
        var threshold = LookChangePercent == 0f ? View.TiltStartPitch : View.TiltKeepPitch;
        var step = Smoothing.Tilt * unscaled;
        var noseDown = pitch >= threshold && pitch <= 180f;
        var noseUp = pitch > 180f && pitch <= 360f - threshold;
        if (yawDifference > View.FacingCameraYaw)
        {
            (noseDown, noseUp) = (noseUp, noseDown);
        }
        if (noseDown)
        {
            LookChangePercent = MathF.Min(View.MaxTiltDown, LookChangePercent + step);
        }
        else if (noseUp)
        {
            LookChangePercent = MathF.Max(View.MaxTiltUp, LookChangePercent - step);
        }
        else
        {
            LookChangePercent = LookChangePercent > 0f
                ? MathF.Max(0f, LookChangePercent - step)
                : MathF.Min(0f, LookChangePercent + step);
        }
    }

    private static (int VehicleId, bool Trailer) FollowedVehicle()
    {
        if (VehicleManager.Instance is not { } vehicles || !vehicles.IsValidId(vehicles.ActiveVehicleId))
        {
            return (0, false);
        }
        var active = vehicles.GetActiveVehicle();
        var trailer = active.TrailerControl is { IsTrailerBroken: false } && active.TrailerContainer is { ActiveSelf: true };
        return (vehicles.ActiveVehicleId, trailer);
    }

    private static Transform? ActiveChaseAnchor() =>
        VehicleManager.Instance is { } vehicles && vehicles.IsValidId(vehicles.ActiveVehicleId)
            ? vehicles.GetActiveVehicle().Camera3rdPersonTransform
            : null;
}
