using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;
using Quellary.Game.Content;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>
/// A truck's trailer: hitched (on the player's layer, its own mass, the truck pulling harder) or loose (a light obstacle
/// for traffic), its wheels, its special part and the velocities it had at the last hitched step.
/// </summary>
public sealed class TrailerController : Component
{
    /// <summary>Mass, drag and angular drag of a loose trailer: light, and quick to come to rest.</summary>
    public const float BrokenMass = 400f;
    public const float BrokenDrag = 2f;
    public const float BrokenAngularDrag = 5f;

    /// <summary>What a hitched trailer gives its truck, over the truck's own figures.</summary>
    public const float TowingForceFactor = 1.25f;
    public const float TowingTopSpeedFactor = 1.5f;

    public RigidBody? SelfRigidbody { get; private set; }

    public bool IsTrailerBroken { get; private set; } = true;

    public List<TrailerWheel> wheels { get; } = [];

    public bool WantSpecialOpen { get; set; }

    public float SpecialProgress { get; set; }

    public List<Transform> SpecialParts { get; } = [];

    public float OriginalMass { get; private set; }

    public float OriginalDrag { get; private set; }

    public float OriginalAngularDrag { get; private set; }

    public bool IsHydraulicPlaying { get; private set; }

    public AudioSource? HydraulicSound { get; set; }

    public AudioSource? TrailerSnapSound { get; set; }

    public AudioSource? TrailerRepairSound { get; set; }

    public Transform? CustomCenterOfMass { get; set; }

    public VehicleController? ConnectedVehicleController { get; set; }

    public float InitialVehicleForce { get; private set; }

    public float InitialVehicleMaxSpeed { get; private set; }

    /// <summary>The loads this trailer can carry, each a list of places on the bed.</summary>
    public List<IReadOnlyList<CargoSlot>> CargoLayouts { get; } = [];

    /// <summary>The items of the last load, while they exist.</summary>
    public List<SceneObject> SpawnedItems { get; } = [];

    public Vector3 LastVelocity { get; private set; }

    public Vector3 LastAngularVelocity { get; private set; }

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<RigidBody>();
        if (SelfRigidbody is { } body)
        {
            OriginalMass = body.Mass;
            OriginalDrag = body.Drag;
            OriginalAngularDrag = body.AngularDrag;
        }
        if (ConnectedVehicleController is { } controller)
        {
            InitialVehicleForce = controller.MaxDriveForce;
            InitialVehicleMaxSpeed = controller.TopSpeed;
        }
        IsTrailerBroken = true;
    }

    protected override void OnEnable()
    {
        if (wheels.Count == 0)
        {
            Log.Warning("No trailer wheels have been defined!");
            Enabled = false;
            return;
        }
        if (wheels.Any(w => w.Collider is null))
        {
            Log.Error("A WheelCollider is missing in the list of wheels for this trailer: " + SceneObject.Name);
            Enabled = false;
            return;
        }
        if (CustomCenterOfMass is { } centre && SelfRigidbody is { } body)
        {
            body.CenterOfMass = centre.LocalPosition;
        }
    }

    protected override void OnDisable() => CleanupTrailerItems();

    protected override void Update()
    {
        foreach (var wheel in wheels)
        {
            wheel.Collider!.GetWorldPose(out var position, out var rotation);
            wheel.Visual.Position = position;
            wheel.Visual.Rotation = rotation;
        }
        var vehicleId = VehicleManager.Instance?.ActiveVehicleId ?? 0;
        var speed = TrailerSpecialActions.Speed(vehicleId);
        var dt = Time.DeltaTime;
        if (WantSpecialOpen && SpecialProgress < 1f)
        {
            SpecialProgress = MathF.Min(1f, SpecialProgress + speed * dt);
            MoveSpecialPart(vehicleId, 1.1f);
        }
        else if (!WantSpecialOpen && SpecialProgress > 0f)
        {
            SpecialProgress = MathF.Max(0f, SpecialProgress - speed * dt);
            MoveSpecialPart(vehicleId, 0.9f);
        }
        else if (IsHydraulicPlaying)
        {
            HydraulicSound?.Stop();
            IsHydraulicPlaying = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (SelfRigidbody is { } body && !IsTrailerBroken)
        {
            LastVelocity = body.Velocity;
            LastAngularVelocity = body.AngularVelocity;
        }
    }

    /// <summary>The hitched state; every call starts again from the figures recorded at creation, so hitching twice adds nothing.</summary>
    public void ResetTrailer(bool PlayerCalled)
    {
        SetLayerDeep(Transform, GameLayers.Bike);
        if (SelfRigidbody is { } body)
        {
            body.Mass = OriginalMass;
            body.Drag = OriginalDrag;
            body.AngularDrag = OriginalAngularDrag;
        }
        if (ConnectedVehicleController is { } controller)
        {
            controller.MaxDriveForce = InitialVehicleForce * TowingForceFactor;
            controller.TopSpeed = InitialVehicleMaxSpeed * TowingTopSpeedFactor;
        }
        IsTrailerBroken = false;
        if (PlayerCalled)
        {
            TrailerRepairSound?.Play();
        }
    }

    /// <summary>The loose state: traffic's layer, a light body, the truck's own figures back, the repair button offered.</summary>
    public void OnTrailerBreak(float breakForce)
    {
        SetLayerDeep(Transform, GameLayers.AIVehicles);
        if (SelfRigidbody is { } body)
        {
            body.Mass = BrokenMass;
            body.Drag = BrokenDrag;
            body.AngularDrag = BrokenAngularDrag;
        }
        IsTrailerBroken = true;
        TrailerSnapSound?.Play();
        VehicleManager.Instance?.SetTrailerRepairButton(true);
        if (GameManager.Instance is { HasTrailerBeenBroke: false } game)
        {
            game.HasTrailerBeenBroke = true;
            game.SetIngameRepairTrailerButtonFlashState(true);
        }
        if (ConnectedVehicleController is { } controller)
        {
            controller.MaxDriveForce = InitialVehicleForce;
            controller.TopSpeed = InitialVehicleMaxSpeed;
        }
        Log.Info("Trailer came off with a force of " + breakForce.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " N");
        Missions.CargoMissionManager.Instance?.droppedTrailer();
    }

    /// <summary>Raises a lowered (or lowering) special part, lowers a raised one, and shows the button for the next press.</summary>
    public void ToggleSpecialAction()
    {
        WantSpecialOpen = !WantSpecialOpen;
        VehicleManager.Instance?.SetSpecialActionButtonSprite(WantSpecialOpen ? "RaiseLoader" : "LowerLoader");
    }

    /// <summary>
    /// Puts load <paramref name="cargoID"/> on the bed, moving as the trailer moves; any earlier load goes first. During a
    /// cargo job each place takes the item the job's parked trailer had there, counting from the job's first item.
    /// </summary>
    public void SpawnTrailerItems(int cargoID)
    {
        CleanupTrailerItems();
        if (cargoID < 0 || cargoID >= CargoLayouts.Count || SelfRigidbody is not { } body)
        {
            return;
        }
        var jobItem = Missions.CargoMissionManager.Instance?.ActiveFireGroup?.startItem;
        var k = jobItem ?? 0;
        foreach (var slot in CargoLayouts[cargoID])
        {
            var prefab = jobItem is not null && slot.PossibleItems.Count > 0 ? slot.PossibleItems[k % slot.PossibleItems.Count] : slot.Item;
            k++;
            var item = SceneObject.Scene.Instantiate(prefab);
            item.Name = SceneObject.Name + " " + item.Name + " " + SpawnedItems.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.Transform.Position = Transform.TransformPoint(slot.LocalPosition);
            item.Transform.Rotation = Transform.Rotation;
            if (item.GetComponent<RigidBody>() is { } itemBody)
            {
                itemBody.Velocity = body.GetPointVelocity(item.Transform.Position);
                itemBody.AngularVelocity = body.AngularVelocity;
            }
            SpawnedItems.Add(item);
        }
    }

    /// <summary>Takes the load away, loaded or fallen off.</summary>
    public void CleanupTrailerItems()
    {
        foreach (var item in SpawnedItems)
        {
            VehicleManager.Instance?.removeCargo(item);
            item.SetActive(false);
            SceneObject.Scene.Destroy(item);
        }
        SpawnedItems.Clear();
    }

    public void RestoreLastVelocities()
    {
        if (SelfRigidbody is { } body)
        {
            body.Velocity = LastVelocity;
            body.AngularVelocity = LastAngularVelocity;
        }
    }

    private void MoveSpecialPart(int vehicleId, float pitch)
    {
        if (HydraulicSound is { } hum)
        {
            if (!hum.IsPlaying)
            {
                hum.Play();
                IsHydraulicPlaying = true;
            }
            hum.Pitch = pitch;
        }
        TrailerSpecialActions.Apply(vehicleId, SpecialParts, SpecialProgress);
    }

    /// <summary>The object's layer, then its children's, depth first.</summary>
    private static void SetLayerDeep(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        foreach (var child in root.Children)
        {
            SetLayerDeep(child, layer);
        }
    }
}
