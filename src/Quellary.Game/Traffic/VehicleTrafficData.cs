using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.AICars;

namespace Quellary.Game.Traffic;

/// <summary>One spawned traffic vehicle: its object, body, wheels and horn, and the state of its ground alignment.</summary>
/// <remarks>The same type describes a vehicle template, of which only <see cref="VehicleObj"/> is read.</remarks>
public sealed class VehicleTrafficData
{
    public VehicleTrafficData(SceneObject? InObj, List<Transform> InWheels, AudioSource? InHornAudio, RigidBody? InRigidbody, AICarHandler? InCarHandler)
    {
        VehicleObj = InObj;
        Wheels = InWheels;
        HornAudio = InHornAudio;
        VehicleRigidbody = InRigidbody;
        CarHandler = InCarHandler;
        IsOnRoad = true;
    }

    public RigidBody? VehicleRigidbody { get; set; }

    public List<Transform> Wheels { get; set; }

    public AudioSource? HornAudio { get; set; }

    /// <summary>The lane entry's speed ramp, copied each frame the entry is stepped.</summary>
    public float Speed { get; set; }

    public float TimeSinceLastValidRaycast { get; set; }

    public Vector3 RaycastUpVector { get; set; }

    /// <summary>The smoothed height the vehicle is placed at.</summary>
    public float LastYPoint { get; set; }

    public float RaycastYPoint { get; set; }

    public float LastYBezierPos { get; set; }

    /// <summary>Where the per-frame placement puts the vehicle while it follows its lane.</summary>
    public Vector3 LastTargetPosition { get; set; }

    /// <summary>Added to the placement during a lane change or while pulled over for a siren; decays to zero.</summary>
    public Vector3 LaneChangePositionOffset { get; set; }

    public AICarHandler? CarHandler { get; set; }

    /// <summary>True while the vehicle follows its lane as a kinematic body; false for a free physical car after a hit.</summary>
    public bool IsOnRoad { get; set; }

    public bool IsChangingLane { get; set; }

    public bool IsAllowedOffRoadMovement { get; set; }

    public SceneObject? VehicleObj { get; set; }

    public float FleeWhenHitChance { get; set; }
}
