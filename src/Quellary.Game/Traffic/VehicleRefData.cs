using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.AICars;

namespace Quellary.Game.Traffic;

/// <summary>Wires the parts of a traffic vehicle template, so the spawner can build its record.</summary>
public sealed class VehicleRefData : Component
{
    /// <summary>Visual wheels (one object per axle), spun about their right axis.</summary>
    public List<Transform> Wheels { get; } = [];

    public AudioSource? HornAudio { get; set; }

    public SceneObject? ColliderObj { get; set; }

    public AICarHandler? CarHandlerScript { get; set; }

    public RigidBody? Rigidbody { get; set; }

    public Transform? HazardLightsOff { get; set; }

    public Transform? HazardLightsOn { get; set; }
}
