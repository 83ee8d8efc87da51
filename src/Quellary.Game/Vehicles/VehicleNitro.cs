/*
 * Pushes a body along its own z axis on a key, in FixedUpdate for as long as the key is held or in
 * Update once per press, as the mode selects.
 */
using System.Numerics;
using Quellary.Engine.Input;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Vehicles;

/// <summary>A key-driven boost along the body's forward axis, up to a speed limit.</summary>
public sealed class VehicleNitro : Component
{
    public enum NitroMode
    {
        Acceleration = 0,
        Impulse = 1,
    }

    public NitroMode mode { get; set; } = NitroMode.Acceleration;

    public float value { get; set; } = 10f;

    /// <summary>
    /// Compared with the speed in any direction, before the push: at 49 an impulse of 10 straight
    /// ahead still ends at 59.
    /// </summary>
    public float maxVelocity { get; set; } = 50f;

    public int key { get; set; } = KeyCode.Letter('n');

    public RigidBody? m_rigidbody { get; set; }

    /// <summary>
    /// A body assigned beforehand is kept.
    /// </summary>
    protected override void OnEnable() => m_rigidbody ??= GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (mode == NitroMode.Acceleration && m_rigidbody is { } body && Engine.Input.GetKey(key) && body.Velocity.Length() < maxVelocity)
        {
            body.AddRelativeForce(new Vector3(0f, 0f, value), ForceMode.Acceleration);
        }
    }

    protected override void Update()
    {
        // Polled per frame, because a press lasts one frame and a physics step may not fall in it.
        if (mode == NitroMode.Impulse && m_rigidbody is { } body && Engine.Input.GetKeyDown(key) && body.Velocity.Length() < maxVelocity)
        {
            body.AddRelativeForce(new Vector3(0f, 0f, value), ForceMode.VelocityChange);
        }
    }
}
