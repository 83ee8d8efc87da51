using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.Vehicles;

/// <summary>Tells the vehicle manager when the player's truck hits a traffic car hard enough for its driver to complain.</summary>
public sealed class PlayerCollisionReporter : Component, ICollisionListener
{
    /// <summary>Impact speed in m/s from which a knock counts.</summary>
    public float MinImpactSpeed { get; set; } = 5f;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Layer == GameLayers.AIVehicles && collision.RelativeVelocity.Length() >= MinImpactSpeed)
        {
            VehicleManager.Instance?.PlayerCollisionRegistered();
        }
    }

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }
}
