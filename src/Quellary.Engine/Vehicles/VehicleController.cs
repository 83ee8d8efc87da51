using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Vehicles;

/// <summary>
/// Drives a rigid body on wheel colliders from four inputs (steer, throttle, brake, hand brake) and reports the signed
/// forward speed.
/// </summary>
/// <remarks>
/// The engine pushes with <see cref="MaxDriveForce"/> in total at the driven wheels' contact patches until the last
/// <see cref="TopSpeedFade"/> share of <see cref="TopSpeed"/>, where the push fades to nothing, so on flat ground the
/// vehicle accelerates with the stated force and settles at the stated top speed. Past the top speed with the pedal
/// down the engine holds back just as hard, so a downhill run stays near the top speed too. Inputs are written per frame and
/// turned into wheel torques at each physics step.
/// </remarks>
public sealed class VehicleController : Component
{
    private readonly List<VehicleWheel> _wheels = [];
    private RigidBody? _body;
    private float _steerAngle;
    private float _revs;
    private int _gear;

    /// <summary>Steer input, -1 full left to 1 full right.</summary>
    public float SteerInput { get; set; }

    /// <summary>Throttle input, -1 full reverse to 1 full forward.</summary>
    public float ThrottleInput { get; set; }

    /// <summary>Brake input, 0 to 1.</summary>
    public float BrakeInput { get; set; }

    /// <summary>Hand-brake input, 0 to 1.</summary>
    public float HandbrakeInput { get; set; }

    /// <summary>Forward top speed in m/s.</summary>
    public float TopSpeed { get; set; } = 30f;

    /// <summary>Reverse top speed in m/s.</summary>
    public float ReverseTopSpeed { get; set; } = 8f;

    /// <summary>Total drive force at the contact patches in newtons, held up to the fade below top speed.</summary>
    public float MaxDriveForce { get; set; } = 20000f;

    /// <summary>Share of the top speed over which the drive force fades to zero.</summary>
    public float TopSpeedFade { get; set; } = 0.12f;

    /// <summary>Total brake force in newtons at full brake input.</summary>
    public float MaxBrakeForce { get; set; } = 40000f;

    /// <summary>Total hand-brake force in newtons, shared by the hand-brake wheels.</summary>
    public float MaxHandbrakeForce { get; set; } = 30000f;

    /// <summary>Steer angle in degrees at full input when standing.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Share of the steer angle left at top speed, so fast steering stays drivable.</summary>
    public float HighSpeedSteerShare { get; set; } = 0.3f;

    /// <summary>Degrees per second the wheels turn toward the wanted steer angle.</summary>
    public float SteerSpeed { get; set; } = 120f;

    /// <summary>Sideways grip left on the hand-brake wheels while the hand brake is pulled, so the tail slides.</summary>
    public float HandbrakeGripShare { get; set; } = 0.45f;

    public int GearCount { get; set; } = 5;

    public float IdleRpm { get; set; } = 700f;

    public float MaxRpm { get; set; } = 2600f;

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    public RigidBody? Body => _body ??= GetComponent<RigidBody>();

    /// <summary>Signed speed along the vehicle's forward axis in m/s, negative when rolling backwards.</summary>
    public float ForwardSpeed => Body is { } body ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;

    /// <summary>The drive force the engine gives at the last physics step, in newtons (negative in reverse).</summary>
    public float DriveForce { get; private set; }

    /// <summary>Engine revs from 0 at idle to 1 at the limit, smoothed.</summary>
    public float RevFraction => _revs;

    public float EngineRpm => IdleRpm + (MaxRpm - IdleRpm) * _revs;

    /// <summary>Gear in use, 1 upwards, 0 standing, -1 reverse.</summary>
    public int Gear => _gear;

    /// <summary>True while any wheel touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (var wheel in _wheels)
            {
                if (wheel.Collider.IsGrounded)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void AddWheel(VehicleWheel wheel)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        _wheels.Add(wheel);
    }

    /// <summary>The drive force the engine gives at a throttle and a signed forward speed.</summary>
    public float DriveForceAt(float throttle, float forwardSpeed)
    {
        throttle = Math.Clamp(throttle, -1f, 1f);
        if (throttle == 0f || !float.IsFinite(forwardSpeed))
        {
            return 0f;
        }
        var limit = throttle > 0f ? TopSpeed : ReverseTopSpeed;
        // Speed in the direction the engine pushes; pushing against the roll gets the full force.
        var along = throttle > 0f ? forwardSpeed : -forwardSpeed;
        var fade = MathF.Max(TopSpeedFade * limit, 0.01f);
        var share = Math.Clamp((limit - along) / fade, -1f, 1f);
        return MaxDriveForce * MathF.Abs(throttle) * MathF.Sign(throttle) * share;
    }

    /// <summary>Puts every wheel at rest: no torque, no steer, inputs zero.</summary>
    public void ResetInputs()
    {
        SteerInput = 0f;
        ThrottleInput = 0f;
        BrakeInput = 0f;
        HandbrakeInput = 0f;
        _steerAngle = 0f;
        foreach (var wheel in _wheels)
        {
            wheel.Collider.MotorTorque = 0f;
            wheel.Collider.BrakeTorque = 0f;
            wheel.Collider.SteerAngle = 0f;
        }
    }

    protected internal override void OnDisable()
    {
        DriveForce = 0f;
        foreach (var wheel in _wheels)
        {
            wheel.Collider.MotorTorque = 0f;
        }
    }

    protected internal override void FixedUpdate()
    {
        var dt = Timing.GameTime.FixedDeltaTime;
        var speed = ForwardSpeed;
        var throttle = Sanitise(ThrottleInput, -1f);
        var brake = Sanitise(BrakeInput, 0f);
        var handbrake = Sanitise(HandbrakeInput, 0f);
        var steer = Sanitise(SteerInput, -1f);

        DriveForce = DriveForceAt(throttle, speed);
        var speedShare = TopSpeed > 0f ? Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f) : 0f;
        var wanted = steer * MaxSteerAngle * (1f + (HighSpeedSteerShare - 1f) * speedShare);
        var step = SteerSpeed * dt;
        _steerAngle += Math.Clamp(wanted - _steerAngle, -step, step);

        var driven = 0;
        var handbraked = 0;
        foreach (var wheel in _wheels)
        {
            driven += wheel.Drives ? 1 : 0;
            handbraked += wheel.Handbrake ? 1 : 0;
        }
        foreach (var wheel in _wheels)
        {
            var collider = wheel.Collider;
            var radius = collider.Radius;
            collider.MotorTorque = wheel.Drives ? DriveForce / driven * radius : 0f;
            var brakeForce = brake * MaxBrakeForce / _wheels.Count;
            if (wheel.Handbrake)
            {
                brakeForce += handbrake * MaxHandbrakeForce / handbraked;
            }
            collider.BrakeTorque = brakeForce * radius;
            collider.SteerAngle = wheel.Steers ? _steerAngle : 0f;
            if (wheel.Handbrake)
            {
                var sideways = collider.SidewaysFriction;
                var stiffness = handbrake > 0f ? 1f + (HandbrakeGripShare - 1f) * handbrake : 1f;
                collider.SidewaysFriction = sideways with { Stiffness = stiffness };
            }
        }
        UpdateRevs(throttle, speed, dt);
    }

    protected internal override void LateUpdate()
    {
        foreach (var wheel in _wheels)
        {
            if (wheel.Visual is null)
            {
                continue;
            }
            wheel.Collider.GetWorldPose(out var position, out var rotation);
            wheel.Visual.Position = position;
            wheel.Visual.Rotation = rotation;
        }
    }

    private void UpdateRevs(float throttle, float speed, float dt)
    {
        var limit = speed >= 0f ? TopSpeed : ReverseTopSpeed;
        var share = limit > 0f ? Math.Clamp(MathF.Abs(speed) / limit, 0f, 1f) : 0f;
        float target;
        if (speed < -0.5f)
        {
            _gear = -1;
            target = 0.25f + 0.65f * share;
        }
        else if (share < 0.02f && throttle == 0f)
        {
            _gear = 0;
            target = 0f;
        }
        else
        {
            // Equal speed bands per gear: the revs climb through each band and drop at the change.
            var gears = Math.Max(1, GearCount);
            var band = share * gears;
            _gear = Math.Min(gears, (int)band + 1);
            var within = band - (_gear - 1);
            target = 0.3f + 0.7f * Math.Clamp(within, 0f, 1f);
        }
        target = MathF.Max(target, 0.35f * MathF.Abs(throttle) * (IsGrounded ? 1f : 2f));
        target = MathF.Min(target, 1f);
        var rate = MathF.Min(1f, 8f * dt);
        _revs += (target - _revs) * rate;
    }

    private static float Sanitise(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
}
