using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Cameras;

public sealed partial class CameraManager
{
    /// <summary>One follow step: heading from the followed point's travel, height and distance by angle, pitch follow.</summary>
    public void UpdateIngameCam(Transform self, RigidBody? target, Vector3 targetOffset, float LerpValue, bool DoLerp)
    {
        if (target is null)
        {
            Log.Error("CAM TARGET NULL");
            return;
        }
        var unscaled = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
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
        if (sample.Length() > 1f)
        {
            LastVelocity = DoLerp ? CameraMath.Lerp(LastVelocity, sample, unscaled * (UseVelocityOverride ? 25f : 5f)) : sample;
            LastTargetAngle = MathF.Atan2(LastVelocity.X, LastVelocity.Z) / CameraMath.ToRadians;
        }

        var (vehicleId, trailer) = FollowedVehicle();
        var height = CameraAngle switch
        {
            0 => CameraAngles.BaseHeight(vehicleId, trailer) + ManualHeightChange,
            1 => ManualHeightChange,
            2 => 6.5f + ManualHeightChange,
            _ => 9f + ManualHeightChange,
        };
        if (CameraAngle == 0 && DoLerp)
        {
            height = CameraMath.Lerp(LastWantedHeightAdjustment, height, dt);
        }
        LastWantedHeightAdjustment = height;

        var manual = ManualControlTimer > 0f ? ManualAngleChange : 0f;
        var headingAngle = DoLerp
            ? CameraMath.LerpAngle(self.EulerAngles.Y, LastTargetAngle + manual, unscaled * 3f)
            : LastTargetAngle;
        var heading = CameraMath.Yaw(headingAngle);

        var distance = CameraAngles.BaseDistance(vehicleId, trailer) + ManualZoomChange;
        if (CameraAngle == 0)
        {
            distance = CameraMath.Lerp(LastFPDistance, distance, dt);
        }
        LastFPDistance = distance;

        var wanted = WantedPosition(targetPosition, heading, distance);
        wanted.Y = targetPosition.Y + targetOffset.Y + height + LookChangePercent * 3f;
        self.Position = DoLerp ? CameraMath.Lerp(self.Position, wanted, dt * LerpValue * 30f) : wanted;

        var look = targetPosition + targetOffset + Vector3.UnitY * (CameraAngle == 2 ? 0.75f : 1.5f);
        var wantedRotation = CameraMath.LookRotation(look - self.Position);
        FollowPitch(target, headingAngle, unscaled);
        wantedRotation *= CameraMath.Pitch(LookChangePercent * 10f);
        self.Rotation = DoLerp ? CameraMath.Slerp(self.Rotation, wantedRotation, LerpValue) : wantedRotation;
    }

    public void MoveAngleDelta(float Delta)
    {
        ManualAngleChange += Delta * -2850f * Time.DeltaTime;
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void MoveZoomDelta(float Delta)
    {
        ManualZoomChange = Math.Clamp(ManualZoomChange + Delta * 170f * Time.DeltaTime, -2f, 20f);
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void MoveHeightDelta(float Delta)
    {
        ManualHeightChange = Math.Clamp(ManualHeightChange + Delta * -180f * Time.DeltaTime, -2f, 5f);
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
                return targetPosition - 4.5f * right - 6.5f * forward;
            case 1:
                return targetPosition;
            default:
                return targetPosition - Vector3.Transform(new Vector3(0f, 0f, 15f), heading);
        }
    }

    /// <summary>Tilts the view with the vehicle's pitch on climbs and descents, easing back to level otherwise.</summary>
    private void FollowPitch(RigidBody target, float headingAngle, float unscaled)
    {
        var euler = target.Transform.EulerAngles;
        var pitch = euler.X;
        var yawDifference = MathF.Abs(((euler.Y - headingAngle) % 360f + 540f) % 360f - 180f);
        var threshold = LookChangePercent == 0f ? 15f : 5f;
        var step = 2f * unscaled;
        var noseDown = pitch >= threshold && pitch <= 180f;
        var noseUp = pitch > 180f && pitch <= 360f - threshold;
        if (yawDifference > 90f)
        {
            (noseDown, noseUp) = (noseUp, noseDown);
        }
        if (noseDown)
        {
            LookChangePercent = MathF.Min(0.3f, LookChangePercent + step);
        }
        else if (noseUp)
        {
            LookChangePercent = MathF.Max(-1f, LookChangePercent - step);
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
        var trailer = active.TrailerControl is { Enabled: true } && active.TrailerContainer is { ActiveSelf: true };
        return (vehicles.ActiveVehicleId, trailer);
    }

    private static Transform? ActiveChaseAnchor() =>
        VehicleManager.Instance is { } vehicles && vehicles.IsValidId(vehicles.ActiveVehicleId)
            ? vehicles.GetActiveVehicle().Camera3rdPersonTransform
            : null;
}
