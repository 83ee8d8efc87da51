using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Game.AICars;

/// <summary>A physical traffic car's template tuning: its wheel colliders and the shift of its centre of mass.</summary>
public sealed class AICarVehicleConfig
{
    public List<WheelCollider> FrontWheels { get; } = [];

    public List<WheelCollider> RearWheels { get; } = [];

    /// <summary>Local Euler angles of each front wheel collider's transform, saved at set-up.</summary>
    public List<Vector3> FrontWheelsInitalRotations { get; } = [];

    public List<Vector3> RearWheelsInitialRotations { get; } = [];

    public Vector3 CenterOfMass { get; set; }
}
