using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Game.Effects;
using Quellary.Game.Flow;

namespace Quellary.Game.Diagnostics;

/// <summary>Aims the firefighter's hose at a point with the right stick of the scripted gamepad, as a player would, for scripted fire fights.</summary>
/// <remarks>The aim leads the stream's drop: it looks above the point by as much as the water falls on its way there.</remarks>
public sealed class ScriptAimer
{
    /// <summary>Errors below this many degrees leave the stick at rest.</summary>
    public const float DeadZoneDegrees = 0.5f;

    /// <summary>An error this large or more pushes the stick all the way.</summary>
    private const float FullStickDegrees = 25f;

    /// <summary>Speed of the stream's water as it leaves the nozzle, for the drop to lead.</summary>
    private const float StreamSpeed = 16f;

    /// <summary>The point being aimed at, or null when no aim is under way.</summary>
    public Vector3? Target { get; private set; }

    public void AimAt(Vector3 point) => Target = point;

    /// <summary>Sets this frame's stick from the firefighter's look; lets go once he is back in the truck.</summary>
    public void Update(InputState input, string gamepadName)
    {
        if (Target is not { } target || GameManager.Instance is not { IsInVehicleMode: false, Player: { } player })
        {
            return;
        }
        input.ConnectVirtualGamepad(gamepadName);
        var eye = player.GetCameraPosition();
        var offset = target - eye;
        var flat = new Vector2(offset.X, offset.Z).Length();
        var time = flat / StreamSpeed;
        var drop = 0.5f * 9.81f * WaterEffects.StreamGravity * time * time;
        var wantedYaw = MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        // A positive pitch looks down.
        var wantedPitch = -MathF.Atan2(offset.Y + drop, flat) * 180f / MathF.PI;
        var look = player.GetCameraRotation();
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        input.SetAxisRaw(AxisNames.RightStickX, Stick(Maps.MapData.WrapCoordinate(wantedYaw - yaw, 360f)));
        // The stick up (positive) looks up, that is toward a smaller pitch.
        input.SetAxisRaw(AxisNames.RightStickY, Stick(pitch - wantedPitch));
    }

    private static float Stick(float errorDegrees) =>
        MathF.Abs(errorDegrees) < DeadZoneDegrees ? 0f : Math.Clamp(errorDegrees / FullStickDegrees, -1f, 1f);
}
