using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;

namespace Quellary.Game.Vehicles;

/// <summary>
/// A truck driven nose-on into a wall turns off it, its nose scraping along the wall: the way it is steered, or with
/// the wheels straight the way it already leans.
/// </summary>
/// <remarks>
/// Its tyres alone would hold it square against the wall for good: every way they can roll runs into the wall, and
/// their grip is more than the wall's push sideways, so throttle and steering press the nose in harder (frictionless
/// walls change nothing). Only reversing would free it, which is not what a player holding W and steering expects.
/// </remarks>
public sealed class WallScrape : Component, ICollisionListener
{
    /// <summary>Layers of the walls the nose scrapes along (static colliders only).</summary>
    public int WallLayers { get; set; }

    /// <summary>How fast the truck turns off the wall at full lock, in degrees per second.</summary>
    public float TurnRate { get; set; } = 45f;

    /// <summary>Above this forward speed (m/s) the truck is not held by the wall, and the tyres steer it as usual.</summary>
    public float HeldBelowSpeed { get; set; } = 2f;

    public VehicleController? Controller { get; set; }

    /// <summary>Whether the truck turned off a wall in the last physics step it touched one.</summary>
    public bool IsScraping { get; private set; }

    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    public void OnCollisionStay(Collision collision)
    {
        IsScraping = false;
        if (Controller is not { Body: { } body } controller || collision.RigidBody is not null
            || (WallLayers & (1 << collision.SceneObject.Layer)) == 0
            || controller.ThrottleInput <= 0f || controller.ForwardSpeed > HeldBelowSpeed)
        {
            return;
        }
        var forward = Transform.Forward;
        var centre = body.WorldCenterOfMass;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            // The touch is ahead of the middle and the truck still heads into the wall, if only a little: until it runs
            // along the wall its tyres hold it there.
            if (Vector3.Dot(contact.Normal, forward) < -0.15f && Vector3.Dot(contact.Point - centre, forward) > 0f)
            {
                Turn(body, MathF.Abs(controller.SteerInput) >= 0.1f ? controller.SteerInput : Lean(contact.Normal, forward));
                return;
            }
        }
    }

    public void OnCollisionExit(Collision collision) => IsScraping = false;

    /// <summary>Which way the truck turns along the wall when not steered: right (1) or left (−1), toward the nearer line of the wall.</summary>
    private float Lean(Vector3 wallNormal, Vector3 forward)
    {
        var along = forward - wallNormal * Vector3.Dot(forward, wallNormal);
        var side = Vector3.Dot(Vector3.Cross(forward, along), Transform.Up);
        return MathF.Abs(side) < 1e-4f ? 0f : MathF.Sign(side);
    }

    private void Turn(RigidBody body, float steer)
    {
        if (steer == 0f)
        {
            return;
        }
        var up = Transform.Up;
        var wanted = steer * TurnRate * MathF.PI / 180f;
        var spin = body.AngularVelocity;
        var now = Vector3.Dot(spin, up);
        if (MathF.Abs(now) < MathF.Abs(wanted) || MathF.Sign(now) != MathF.Sign(wanted))
        {
            body.AngularVelocity = spin + up * (wanted - now);
        }
        IsScraping = true;
    }
}
