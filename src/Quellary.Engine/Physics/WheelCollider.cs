using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>
/// A ray-cast wheel: a spring and damper along the object's down axis, tyre grip forward and sideways, motor and brake
/// torque; it pushes the rigid body at or above its object.
/// </summary>
/// <remarks>
/// The suspension hangs <see cref="SuspensionDistance"/> below the mount point (<see cref="Center"/>). The spring pushes the
/// wheel toward its target position (1 fully extended, 0 fully compressed) with Spring × (compression − (1 − target) × travel)
/// plus Damper × compression speed, and never pulls. Sideways grip holds up to the curve's peak times the load and slides
/// along the curve beyond its extremum slip; drive and braking are limited by the forward curve's peak.
/// </remarks>
public sealed class WheelCollider : Scene.Component
{
    private PhysicsWorld? _world;
    private bool _grounded;
    private WheelHit _hit;
    private float _extension;
    private float _angularSpeed;
    private float _spinDegrees;

    /// <summary>Mount point in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Layers the wheel stands on; unset, the layers its own layer collides with. Lets a body skip contacts its wheels still take.</summary>
    public int? GroundMask { get; set; }

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping in N·s/m.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Where the spring is relaxed along the travel: 1 fully extended, 0 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Mass of the wheel for its spin when off the ground.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Drive torque in N·m, negative backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m, at least 0.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    public bool IsGrounded => _grounded;

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => _angularSpeed * 60f / (2f * MathF.PI);

    /// <summary>Current suspension compression, 0 fully extended to 1 fully compressed.</summary>
    public float Compression => SuspensionDistance > 0f ? 1f - _extension / SuspensionDistance : 0f;

    /// <summary>The rigid body the wheel pushes, if any.</summary>
    public RigidBody? AttachedRigidBody => PhysicsWorld.FindBody(SceneObject);

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer, then spin), for drawing it.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var down = -Transform.Up;
        position = Transform.TransformPoint(Center) + down * _extension;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * MathF.PI / 180f);
        rotation = Transform.Rotation * steer * spin;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(SceneObject.Scene);
        _world.AddWheel(this);
        _extension = SuspensionDistance;
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveWheel(this);
        _world = null;
        _grounded = false;
    }

    internal void Simulate(PhysicsWorld world, float dt)
    {
        var body = PhysicsWorld.FindBody(SceneObject);
        var up = Transform.Up;
        var mount = Transform.TransformPoint(Center);
        var travel = MathF.Max(0f, SuspensionDistance);
        var mask = GroundMask ?? world.LayerCollisions.CollisionMask(SceneObject.Layer);
        _grounded = world.Cast(mount, -up, 0f, travel + Radius, mask, hitTriggers: false, body, out var ray);
        if (!_grounded)
        {
            _extension = travel;
            // In the air the wheel spins up under the motor and slows under the brake.
            var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
            _angularSpeed += (MotorTorque - MathF.Sign(_angularSpeed) * BrakeTorque) / inertia * dt;
            if (BrakeTorque > 0f && MathF.Abs(_angularSpeed) < BrakeTorque / inertia * dt)
            {
                _angularSpeed = 0f;
            }
            _spinDegrees = (_spinDegrees + _angularSpeed * dt * 180f / MathF.PI) % 360f;
            return;
        }
        _extension = Math.Clamp(ray.Distance - Radius, 0f, travel);
        var compression = travel - _extension;
        var groundBody = ray.Collider.AttachedRigidBody;
        var pointVelocity = body is null ? Vector3.Zero : body.LinearVelocity + Vector3.Cross(body.AngularVelocityWorld, ray.Point - body.CenterWorld);
        var groundVelocity = groundBody is null ? Vector3.Zero : groundBody.LinearVelocity + Vector3.Cross(groundBody.AngularVelocityWorld, ray.Point - groundBody.CenterWorld);
        var relative = pointVelocity - groundVelocity;

        var compressionSpeed = -Vector3.Dot(relative, up);
        var load = MathF.Max(0f, Spring * (compression - (1f - TargetPosition) * travel) + Damper * compressionSpeed);

        var normal = ray.Normal;
        var heading = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathF.PI / 180f));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Transform.Forward;
        var sideways = Vector3.Cross(normal, forward);
        var forwardSpeed = Vector3.Dot(relative, forward);
        var sidewaysSpeed = Vector3.Dot(relative, sideways);

        // The share of the body this wheel carries, so grip can stop its own slide within a step but no more.
        var gravity = MathF.Max(world.Gravity.Length(), 1f);
        var carried = load / gravity;

        var sidewaysSlip = sidewaysSpeed / MathF.Max(MathF.Abs(forwardSpeed), 1f);
        var sidewaysGrip = MathF.Abs(sidewaysSlip) <= SidewaysFriction.ExtremumSlip ? SidewaysFriction.PeakGrip : SidewaysFriction.Evaluate(sidewaysSlip);
        var lateral = Math.Clamp(-sidewaysSpeed * carried / dt, -sidewaysGrip * load, sidewaysGrip * load);

        var drive = MotorTorque / MathF.Max(Radius, 1e-3f);
        var brakeLimit = MathF.Max(0f, BrakeTorque) / MathF.Max(Radius, 1e-3f);
        var brake = -MathF.Sign(forwardSpeed) * MathF.Min(brakeLimit, MathF.Abs(forwardSpeed) * carried / dt);
        var demanded = drive + brake;
        var forwardLimit = ForwardFriction.PeakGrip * load;
        var longitudinal = Math.Clamp(demanded, -forwardLimit, forwardLimit);

        // One grip budget for both directions.
        var budget = MathF.Max(forwardLimit, sidewaysGrip * load);
        var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > budget && total > 0f)
        {
            longitudinal *= budget / total;
            lateral *= budget / total;
        }

        var force = up * load + forward * longitudinal + sideways * lateral;
        if (body is { IsDynamic: true })
        {
            body.AddForceAtPosition(force, ray.Point);
        }
        if (groundBody is { IsDynamic: true })
        {
            groundBody.AddForceAtPosition(-force, ray.Point);
        }

        var forwardSlip = load > 0f ? (demanded - longitudinal) / load : 0f;
        _angularSpeed = forwardSpeed / MathF.Max(Radius, 1e-3f);
        _spinDegrees = (_spinDegrees + _angularSpeed * dt * 180f / MathF.PI) % 360f;
        _hit = new WheelHit(ray.Point, normal, forward, sideways, load, forwardSlip, sidewaysSlip, ray.Collider);
    }
}
