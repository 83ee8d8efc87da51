using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.AICars;

/// <summary>A physical traffic car's template tuning: its wheels, grip, steering and power.</summary>
public sealed class AICarVehicleConfig
{
    /// <summary>Visual wheels; the first is steered, and the second too when there are three or more.</summary>
    public List<Transform> WheelTransforms { get; } = [];

    /// <summary>Local Euler angles of each front wheel collider's transform, saved at set-up.</summary>
    public List<Vector3> FrontWheelsInitalRotations { get; } = [];

    public List<Vector3> RearWheelsInitialRotations { get; } = [];

    /// <summary>Steered wheels, driven at half torque.</summary>
    public List<WheelCollider> FrontWheels { get; } = [];

    public List<WheelCollider> RearWheels { get; } = [];

    /// <summary>Added to the body's centre of mass at set-up.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Forward grip at <see cref="Slip"/> 1.</summary>
    public float ForwardStiffness { get; set; }

    public float SidewaysStiffness { get; set; }

    public float RigidbodyDrag { get; set; } = 0.05f;

    public float DamageTaken { get; set; }

    /// <summary>Full steering angle in degrees.</summary>
    public float MaxSteer { get; set; } = 20f;

    /// <summary>Miles per hour above which there is no throttle.</summary>
    public float MaxSpeed { get; set; } = 80f;

    /// <summary>Share of <see cref="MaxSpeed"/> from which the steering angle is cut back.</summary>
    public float SpeedPercentLimitSteer { get; set; } = 0.7f;

    /// <summary>What is left of the steering angle at full speed.</summary>
    public float MaxSteerLimit { get; set; } = 0.9f;

    /// <summary>Divides both grips; braking raises it, and it relaxes back to 1.</summary>
    public float Slip { get; set; } = 1f;

    public float Drag { get; set; } = 1f;

    /// <summary>Newtons per unit of travel difference across an axle that the anti-roll pushes with.</summary>
    public float AntiRollForce { get; set; } = 100f;

    /// <summary>Torque scale of motor and brakes.</summary>
    public float ForceAmount { get; set; } = 5500f;
}
