using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>
/// A cargo item: it belongs to what it comes to rest on. On a player's truck or hitched trailer it is registered as
/// loaded and pressed down so it rides through bends; touching the ground takes it off the loaded list. On a job's
/// parked trailer it counts as loaded too, and shortly after it settles there it is locked in place for good.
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

    /// <summary>Seconds an item on a parked trailer settles before it is locked there.</summary>
    public const float StackLockSeconds = 0.25f;

    /// <summary>How far from where it was made an item may stray before a job's check puts it back.</summary>
    public const float StrayDistance = 50f;

    public float startupTimer { get; set; } = 1.5f;

    /// <summary>The item rests on a job's parked trailer; from then on its attachment no longer changes.</summary>
    public bool IsplaceholderTrailerParent { get; private set; }

    public bool IsLocked { get; private set; }

    /// <summary>Where a lost item is put back: a little above the place it was made.</summary>
    public Vector3 startingPosition { get; private set; }

    private float _stackTimer = StackLockSeconds;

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

    protected override void Start() => startingPosition = Transform.Position + new Vector3(0f, 0.5f, 0f);

    protected override void FixedUpdate()
    {
        startupTimer -= Time.DeltaTime;
        if (IsplaceholderTrailerParent && !IsLocked && SelfRigidbody is { } settling)
        {
            _stackTimer -= Time.DeltaTime;
            if (_stackTimer <= 0f)
            {
                settling.Velocity = Vector3.Zero;
                settling.AngularVelocity = Vector3.Zero;
                settling.IsKinematic = true;
                IsLocked = true;
            }
        }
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
        if (IsplaceholderTrailerParent || layer == GameLayers.MissionArea)
        {
            return;
        }
        if (layer == GameLayers.CargoItems)
        {
            // Set on a load already locked on a job's parked trailer, an item (past its first moments) joins that load.
            if (startupTimer < 0f && other.GetComponent<ParentOnEnter>() is { IsplaceholderTrailerParent: true })
            {
                IsplaceholderTrailerParent = true;
                ActiveParent = other.Transform;
                VehicleManager.Instance?.addCargo(SceneObject);
            }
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

    /// <summary>Attaches the item to what it rests on; a player's vehicle or trailer, or a job's parked trailer, counts it as loaded.</summary>
    public void SetParent(Transform? ParentTransform)
    {
        ActiveParent = ParentTransform;
        IsTrailerParent = ParentTransform is not null && ParentTransform.SceneObject.Layer == GameLayers.Bike;
        if (ParentTransform is not null && ParentTransform.SceneObject.Layer == GameLayers.PlaceholderTrailer)
        {
            IsplaceholderTrailerParent = true;
        }
        if (IsTrailerParent || IsplaceholderTrailerParent)
        {
            VehicleManager.Instance?.addCargo(SceneObject);
        }
    }

    /// <summary>Works the attachment out again from what the item is attached to; an item still on a player's trailer counts again.</summary>
    public void checkParent()
    {
        if (ActiveParent is not { } parent || parent.SceneObject.IsDestroyed)
        {
            ActiveParent = null;
            IsTrailerParent = false;
            return;
        }
        IsTrailerParent = parent.SceneObject.Layer == GameLayers.Bike;
        IsplaceholderTrailerParent |= parent.SceneObject.Layer == GameLayers.PlaceholderTrailer;
        if (IsTrailerParent)
        {
            VehicleManager.Instance?.addCargo(SceneObject);
        }
    }

    /// <summary>An item that strayed too far from where it was made goes back there.</summary>
    public void checkDistance()
    {
        if (Vector3.Distance(Transform.Position, startingPosition) > StrayDistance)
        {
            resetObj();
        }
    }

    /// <summary>Puts a loose item back at its start, at rest; items riding or locked stay where they are.</summary>
    public void resetObj()
    {
        if (IsTrailerParent || IsplaceholderTrailerParent || SelfRigidbody is not { } body)
        {
            return;
        }
        Transform.Position = startingPosition;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
