using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;

namespace Quellary.Game.AICars;

public sealed partial class AICarHandler
{
    public const float MilesPerHourPerMetrePerSecond = 2.23694f;

    /// <summary>Reach and radius of an obstacle probe, in metres.</summary>
    public const float ProbeDistance = 15f;

    public const float ProbeRadius = 1f;

    /// <summary>Probes start this far above the car's origin, so flat ground and kerbs do not count as obstacles.</summary>
    public const float ProbeHeight = 1.2f;

    /// <summary>Seconds stuck before reversing, and seconds of reversing once free.</summary>
    public const float StuckTime = 2f;

    public const float ReverseTime = 5f;

    /// <summary>After a reverse the stuck clock starts this far below zero.</summary>
    public const float ReverseHoldOff = -8f;

    public const float ReverseThrottle = -0.2f;

    /// <summary>Width of the obstacle probe fan in degrees.</summary>
    public float VisionAngle { get; set; } = 80f;

    /// <summary>Degrees between two obstacle probes.</summary>
    public float AngleInc { get; set; } = 20f;

    /// <summary>Each probe's hit distance, -1 without a hit.</summary>
    public List<float> RaycastHitDistance { get; } = [];

    public int CurRaycastId { get; private set; }

    private int ProbeCount => (int)MathF.Ceiling(VisionAngle / AngleInc);

    /// <summary>Throttle, brake and steering towards a target, with the probes' corrections and reversing when stuck.</summary>
    public void AIInputCalculation(Vector3 SourcePos, Vector3 TargetPos, out float Distance)
    {
        var inputs = Inputs;
        var steer = SteeringAngle(SourcePos, TargetPos, Transform.LocalEulerAngles.Y);
        Distance = Vector3.Distance(SourcePos, TargetPos);
        inputs.RaycastSpeedAdjustment = 1f;
        var sum = 0f;
        var close = false;
        for (var i = 0; i < RaycastHitDistance.Count; i++)
        {
            var hit = RaycastHitDistance[i];
            if (hit < 0f)
            {
                continue;
            }
            var angle = 2f * AngleInc * i / VisionAngle - 1f;
            if (angle == 0f)
            {
                inputs.RaycastSpeedAdjustment = CentreProbeSpeedFactor(hit);
                close = hit <= 10f;
                sum += (inputs.InputHorizontal > 0f ? 0.25f : -0.25f) * (1f - hit / 30f);
            }
            else if (angle < 0f)
            {
                sum += Math.Clamp(angle + 1.1f, 0f, 1f);
            }
            else
            {
                sum += Math.Clamp(angle - 1.1f, -1f, 0f);
            }
        }
        var stuck = inputs.RaycastSpeedAdjustment < 0f || close || inputs.InputAcceleration >= 0.1f && MathF.Abs(inputs.Speed) < 5f;
        UpdateReverse(inputs, stuck, Time.DeltaTime);
        inputs.RaycastHorizontalAdjustment = Math.Clamp(sum, -1f, 1f);
        inputs.InputHorizontal = Math.Clamp(steer / Config.MaxSteer + (inputs.WantToReverse ? 0f : inputs.RaycastHorizontalAdjustment), -1f, 1f);
        if (inputs.WantToReverse)
        {
            inputs.InputAcceleration = ReverseThrottle;
            inputs.InputHorizontal = -inputs.InputHorizontal;
            return;
        }
        inputs.RaycastSpeedAdjustment = Math.Clamp(inputs.RaycastSpeedAdjustment, 0.1f, 1f);
        var curve = 1f - MathF.Abs(inputs.InputHorizontal * (inputs.Speed / Config.MaxSpeed) * 2f);
        inputs.InputAcceleration = Math.Clamp(curve, -1f, inputs.Speed > Config.MaxSpeed ? 0f : 1f) * inputs.RaycastSpeedAdjustment;
    }

    /// <summary>The signed angle in degrees from a heading (yaw) to a target in the horizontal plane, positive to the right.</summary>
    public static float SteeringAngle(Vector3 source, Vector3 target, float yaw)
    {
        var dx = source.X - target.X;
        var dz = source.Z - target.Z;
        return -FixDegrees(MathF.Atan2(dz, dx) * (180f / MathF.PI) + yaw - 90f);
    }

    /// <summary>An angle brought into (-180, 180] by whole turns, then turned half a turn back into that range.</summary>
    public static float FixDegrees(float Input)
    {
        var angle = Input % 360f;
        if (angle > 180f)
        {
            angle -= 360f;
        }
        else if (angle <= -180f)
        {
            angle += 360f;
        }
        return angle < 0f ? angle + 180f : angle - 180f;
    }

    /// <summary>The throttle factor for something dead ahead at a distance: negative only below 3.75 m, where the car counts as stuck.</summary>
    public static float CentreProbeSpeedFactor(float distance)
    {
        var factor = Math.Clamp(distance / 15f - 0.5f, -1f, 1f);
        if (factor <= 0f)
        {
            factor += 0.25f;
            if (factor >= 0f)
            {
                factor = 0f;
            }
        }
        return factor;
    }

    private static void UpdateReverse(AICarInputs inputs, bool stuck, float deltaTime)
    {
        if (stuck)
        {
            inputs.WantToReverseTimer += deltaTime;
            if (inputs.WantToReverseTimer >= StuckTime)
            {
                inputs.WantToReverse = true;
                inputs.WantToReverseTimer = ReverseTime;
            }
        }
        else if (inputs.WantToReverse)
        {
            inputs.WantToReverseTimer -= deltaTime;
            if (inputs.WantToReverseTimer < 0f)
            {
                inputs.WantToReverse = false;
                inputs.WantToReverseTimer = ReverseHoldOff;
            }
        }
        else
        {
            inputs.WantToReverseTimer = MoveTowards(inputs.WantToReverseTimer, 0f, deltaTime);
        }
    }

    /// <summary>One obstacle probe a frame, round the fan.</summary>
    public void UpdateRaycasts()
    {
        var count = ProbeCount;
        if (RaycastHitDistance.Count == 0)
        {
            for (var i = 0; i < count; i++)
            {
                RaycastHitDistance.Add(-1f);
            }
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (AngleInc * CurRaycastId - VisionAngle / 2f) * (MathF.PI / 180f));
        var direction = Vector3.Transform(Transform.Forward, turn);
        var mask = Manager?.ObstacleLayer ?? PhysicsWorld.AllLayers;
        var origin = Transform.Position + Vector3.UnitY * ProbeHeight;
        RaycastHitDistance[CurRaycastId] = PhysicsWorld.Of(SceneObject.Scene).SphereCast(origin, ProbeRadius, direction, out var hit, ProbeDistance, mask)
            ? hit.Distance
            : -1f;
        CurRaycastId = (CurRaycastId + 1) % count;
    }

    /// <summary>The frame's share of driving: speed, visual wheels, handbrake and brake, torque demand, drag and anti-roll.</summary>
    public void UpdateVehicle()
    {
        if (SelfRigidbody is not { } body)
        {
            return;
        }
        var inputs = Inputs;
        var config = Config;
        var deltaTime = Time.DeltaTime;
        if (body.Constraints == RigidBodyConstraints.FreezeRotationZ)
        {
            var euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = euler with { Z = 0f };
        }
        var forwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward) * MilesPerHourPerMetrePerSecond;
        inputs.Speed = MoveTowards(inputs.Speed, forwardSpeed, 50f * deltaTime);
        TurnVisualWheels(inputs, config, deltaTime);
        inputs.IsHandbrakeActive = inputs.Speed > 30f && inputs.InputAcceleration == -1f;
        inputs.InputBrake = inputs.IsHandbrakeActive ? 1f : 0f;
        var throttle = inputs.InputAcceleration;
        if (throttle == 0f)
        {
            inputs.WantedRPM = 0f;
        }
        else if (inputs.WantedRPM == 0f || MathF.Sign(throttle) == MathF.Sign(inputs.WantedRPM))
        {
            inputs.WantedRPM = throttle * config.ForceAmount * 0.1f + inputs.WantedRPM * 0.9f;
        }
        else
        {
            inputs.WantedRPM = 0f;
        }
        if (inputs.Speed > 1f && throttle < 0f || inputs.Speed < -1f && throttle > 0f)
        {
            inputs.InputBrake = 1f;
            config.Slip = 0.35f;
        }
        inputs.RPMPercent = Math.Clamp(inputs.WantedRPM / config.ForceAmount, 0f, 1f);
        inputs.SpeedPercent = Math.Clamp(inputs.Speed / config.MaxSpeed, 0f, 1f);
        body.Drag = config.Drag * config.RigidbodyDrag;
        config.Drag = Lerp(config.Drag, 1f, deltaTime);
        if (config.FrontWheels.Count >= 2 && config.RearWheels.Count >= 2)
        {
            CalculateAntiRoll();
        }
    }

    private static void TurnVisualWheels(AICarInputs inputs, AICarVehicleConfig config, float deltaTime)
    {
        var wheels = config.WheelTransforms;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, inputs.Speed * 70f * deltaTime * (MathF.PI / 180f));
        foreach (var wheel in wheels)
        {
            wheel.LocalRotation = Quaternion.Normalize(wheel.LocalRotation * spin);
        }
        var steered = wheels.Count >= 3 ? 2 : Math.Min(wheels.Count, 1);
        for (var i = 0; i < steered && i < config.FrontWheelsInitalRotations.Count; i++)
        {
            var wheel = wheels[i];
            var aim = EulerAngleMath.FromEuler(new Vector3(wheel.LocalEulerAngles.X, config.FrontWheelsInitalRotations[i].Y + inputs.InputHorizontal * config.MaxSteer, 0f));
            wheel.LocalRotation = Quaternion.Lerp(wheel.LocalRotation, aim, Math.Clamp(deltaTime * 5f, 0f, 1f));
        }
    }

    /// <summary>Drive, brake, steering and grip of the steered wheels, once a physics step.</summary>
    public void UpdateFrontWheels()
    {
        var inputs = Inputs;
        var config = Config;
        var aim = inputs.InputHorizontal * config.MaxSteer * SteerLimitFactor(inputs.SpeedPercent, config.SpeedPercentLimitSteer, config.MaxSteerLimit);
        var step = 50f * GameTime.FixedDeltaTime;
        foreach (var wheel in config.FrontWheels)
        {
            wheel.MotorTorque = inputs.WantedRPM * 0.5f;
            wheel.BrakeTorque = inputs.IsHandbrakeActive ? 0f : inputs.InputBrake * config.ForceAmount;
            wheel.SteerAngle = MoveTowardsAngle(wheel.SteerAngle, aim, step);
            SetGrip(wheel, config);
        }
    }

    /// <summary>Drive, brake and grip of the driven wheels, once a physics step; braking takes the torque off the wheels after the first.</summary>
    public void UpdateRearWheels()
    {
        var inputs = Inputs;
        var config = Config;
        foreach (var wheel in config.RearWheels)
        {
            wheel.MotorTorque = inputs.WantedRPM;
            inputs.WantedRPM *= 1f - inputs.InputBrake;
            wheel.BrakeTorque = inputs.InputBrake * config.ForceAmount;
            config.Slip = inputs.IsHandbrakeActive
                ? Lerp(config.Slip, 3f, inputs.InputAcceleration * 0.9f)
                : Lerp(config.Slip, 1f, inputs.Speed > 1f ? 0.002f : 0.02f);
            SetGrip(wheel, config);
        }
    }

    /// <summary>How much of the steering angle is left at a share of full speed: all of it up to the limit, falling to <paramref name="maxSteerLimit"/> at full speed.</summary>
    public static float SteerLimitFactor(float speedPercent, float speedPercentLimitSteer, float maxSteerLimit)
    {
        var over = (speedPercent - speedPercentLimitSteer) / (1f - speedPercentLimitSteer);
        return Math.Clamp(1f - over * (1f - maxSteerLimit), maxSteerLimit, 1f);
    }

    private static void SetGrip(WheelCollider wheel, AICarVehicleConfig config)
    {
        wheel.ForwardFriction = wheel.ForwardFriction with { Stiffness = config.ForwardStiffness / config.Slip };
        wheel.SidewaysFriction = wheel.SidewaysFriction with { Stiffness = config.SidewaysStiffness / config.Slip };
    }

    /// <summary>Pushes each axle's more compressed side up and the other down, against body roll.</summary>
    public void CalculateAntiRoll()
    {
        if (SelfRigidbody is not { } body)
        {
            return;
        }
        var left = 0f;
        var right = 0f;
        var strength = Config.AntiRollForce;
        AntiRollPair(body, Config.FrontWheels[0], Config.FrontWheels[1], strength, ref left, ref right);
        AntiRollPair(body, Config.RearWheels[0], Config.RearWheels[1], strength, ref left, ref right);
    }

    private static void AntiRollPair(RigidBody body, WheelCollider leftWheel, WheelCollider rightWheel, float strength, ref float leftTravel, ref float rightTravel)
    {
        var leftGrounded = leftWheel.GetGroundHit(out var leftHit);
        if (leftGrounded)
        {
            leftTravel = Travel(leftWheel, leftHit);
        }
        var rightGrounded = rightWheel.GetGroundHit(out var rightHit);
        if (rightGrounded)
        {
            rightTravel = Travel(rightWheel, rightHit);
        }
        var force = (leftTravel - rightTravel) * strength;
        if (leftGrounded)
        {
            body.AddForceAtPosition(leftWheel.Transform.Up * -force, leftWheel.Transform.Position);
        }
        if (rightGrounded)
        {
            body.AddForceAtPosition(rightWheel.Transform.Up * force, rightWheel.Transform.Position);
        }
    }

    private static float Travel(WheelCollider wheel, WheelHit hit) =>
        (-wheel.Transform.InverseTransformPoint(hit.Point).Y - wheel.Radius) / wheel.SuspensionDistance;

    /// <summary>A blend clamped to its ends: a full-brake handbrake asks for a negative share, which must leave the grip alone, not turn it negative.</summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }
        return MathF.Abs(delta) <= maxDelta ? current + delta : current + MathF.Sign(delta) * maxDelta;
    }
}
