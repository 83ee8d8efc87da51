using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Flow;
using Quellary.Game.Input;

namespace Quellary.Game.Vehicles;

/// <summary>Turns the game's drive and steer input into the vehicle controller's throttle, brake and hand brake.</summary>
public sealed class VehicleInputHandler : Component
{
    /// <summary>Brake while coasting with no pedal.</summary>
    public const float CoastBrake = 0.1f;

    /// <summary>Speed in m/s from which pulling back while steering takes the hand brake instead of the brakes.</summary>
    public const float HandbrakeTurnSpeed = 10f;

    public VehicleController? TargetController { get; set; }

    protected override void OnEnable() => TargetController ??= GetComponent<VehicleController>();

    protected override void Update()
    {
        if (TargetController is not { } controller)
        {
            return;
        }
        if (GameManager.Instance is { IsInVehicleMode: false })
        {
            controller.BrakeInput = 1f;
            controller.HandbrakeInput = 1f;
            return;
        }
        var input = InputManager.Instance;
        var steer = input?.GetHorizontalTurn(InputManager.MovementType.Both) ?? 0f;
        var accel = input?.GetAcceleration(InputManager.MovementType.Both) ?? 0f;
        var (throttle, brake, handbrake) = Pedals(controller.ForwardSpeed, accel, steer);
        controller.ThrottleInput = throttle;
        controller.BrakeInput = brake;
        controller.HandbrakeInput = handbrake;
        controller.SteerInput = steer;
    }

    /// <summary>Throttle, brake and hand brake for a forward speed (m/s), a pedal input and a steer input.</summary>
    public static (float Throttle, float Brake, float Handbrake) Pedals(float speed, float accel, float steer)
    {
        if (speed <= -1f)
        {
            return accel > 0f ? (0f, MathF.Abs(accel), 0f)
                : accel == 0f ? (0f, CoastBrake, 0f)
                : (accel, 0f, 0f);
        }
        if (speed >= 1f)
        {
            if (accel > 0f)
            {
                return (accel, 0f, 0f);
            }
            if (accel == 0f)
            {
                return (0f, CoastBrake, 0f);
            }
            var straight = steer is >= -0.1f and <= 0.1f;
            return straight || speed < HandbrakeTurnSpeed ? (0f, MathF.Abs(accel), 0f) : (0f, 0f, MathF.Abs(accel));
        }
        return accel != 0f ? (accel, 0f, 0f) : (0f, 1f, 1f);
    }
}
