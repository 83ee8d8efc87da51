using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>
/// A cargo item: it belongs to what it comes to rest on. On a player's truck or hitched trailer it is registered as
/// loaded and pressed down so it rides through bends; touching the ground takes it off the loaded list.
/// </summary>
/// <remarks>
/// The item's own transform keeps its place in the scene: moving a body under another body's transform would move it
/// twice a step, so the attachment is the reference <see cref="ActiveParent"/> only.
/// </remarks>
public sealed class ParentOnEnter : Component, ICollisionListener
{
    public Transform? ActiveParent { get; private set; }

    public bool IsTrailerParent { get; private set; }

    public RigidBody? SelfRigidbody { get; private set; }

    public float startupTimer { get; set; } = 1.5f;

    /// <summary>Extra downward force on an item riding a player's trailer, in newtons.</summary>
    public float SimulatedWeight { get; set; } = 800f;

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<RigidBody>();
        if (SelfRigidbody is { } body)
        {
            body.CenterOfMass -= new Vector3(0f, 0.15f, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        startupTimer -= Time.DeltaTime;
        if (IsTrailerParent && SelfRigidbody is { } body)
        {
            body.AddForce(-Vector3.UnitY * SimulatedWeight);
            body.Drag = 0f;
        }
    }

    protected override void OnDisable() => VehicleManager.Instance?.removeCargo(SceneObject);

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.RigidBody?.SceneObject ?? collision.SceneObject;
        if (other.CompareTag(GameTags.Player) && other.Layer != GameLayers.Bike)
        {
            return;
        }
        var layer = other.Layer;
        if (layer == GameLayers.MissionArea || layer == GameLayers.CargoItems)
        {
            return;
        }
        if (layer is GameLayers.Default or GameLayers.Road or GameLayers.Terrain)
        {
            VehicleManager.Instance?.removeCargo(SceneObject);
        }
        SetParent(other.Transform);
    }

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Attaches the item to what it rests on; a player's vehicle or trailer counts it as loaded.</summary>
    public void SetParent(Transform? ParentTransform)
    {
        ActiveParent = ParentTransform;
        IsTrailerParent = ParentTransform is not null && ParentTransform.SceneObject.Layer == GameLayers.Bike;
        if (IsTrailerParent)
        {
            VehicleManager.Instance?.addCargo(SceneObject);
        }
    }
}
