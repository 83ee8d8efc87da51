/*
 * Keeps the roster of player vehicles, the index of the active one and the motion last sampled
 * from its body. A change of vehicle runs through OnVehicleChanged, which saves the distance,
 * notes the old index and lets SwapIn hide the old vehicle. With a change of position SwapIn goes
 * on to SpawnVehicle or SpawnForklift, and both use Place to set the pose. A vehicle's id is its
 * position in the list, which also keys its stored mileage, so the list has to be filled before
 * Awake runs and its order kept.
 */
using System.Globalization;
using System.Numerics;
using Quellary.Game.Cameras;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;

namespace Quellary.Game.Vehicles;

/// <summary>The roster of player vehicles: which one is active, spawning and switching, miles, unlocks, sirens and read-outs.</summary>
public sealed partial class VehicleManager : Component
{
    /// <summary>Roster index of the forklift of the cargo jobs.</summary>
    public const int ForkliftId = 4;

    /// <summary>
    /// GetSpeed multiplies by this: 10 m/s reads as about 22.4 mph.
    /// </summary>
    public const float MetresPerSecondToMph = 2.23694f;

    public enum SirenTypes
    {
        None = 0,
        Stinger = 1,
        Wail = 2,
        Yelp = 3,
    }

    private static readonly Singleton<VehicleManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static VehicleManager? Instance => InstanceSlot.Instance;

    /// <summary>
    /// Starts at 0, which is no valid index while the roster is empty; OnVehicleChanged checks the
    /// range before assigning it.
    /// </summary>
    public int ActiveVehicleId { get; private set; }

    public float TotalDriveDistance { get; private set; }

    public float TotalDriveDistanceSession { get; private set; }

    public List<VehicleData> Vehicles { get; } = [];

    public Label? IngameSpeedometerLabel { get; set; }

    public ProgressBar? IngameSpeedometerInnerBar { get; set; }

    public Label? IngameHoseLengthLabel { get; set; }

    public ProgressBar? IngameHoseLengthInnerBar { get; set; }

    public Label? IngameTotalDriveDistanceLabel { get; set; }

    public Sprite? SpecialActionButton { get; set; }

    public SceneObject? UnlinkTrailerButton { get; set; }

    public SceneObject? ToggleForkliftButton { get; set; }

    public SceneObject? raiseLowerForkliftButton { get; set; }

    /// <summary>The forklift's fork, worked by the raise/lower button and forced down by every vehicle change.</summary>
    public Trailers.Forklift? forklift { get; set; }

    public SceneObject? AngryComment { get; set; }

    public List<SceneObject> loadedCargo { get; } = [];

    /// <summary>
    /// Keeps its last sample while the game is not in play or the active vehicle has no body.
    /// </summary>
    public Vector3 LastVelocity { get; private set; }

    public Vector3 LastAngularVelocity { get; private set; }

    /// <summary>
    /// After a rejected change this equals ActiveVehicleId, because it is set before the new id is
    /// checked.
    /// </summary>
    public int PrevVehicleId { get; set; }

    public bool spawnItem { get; set; }

    private static SaveDataManager? Saves => SaveDataManager.Instance;

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        TotalDriveDistance = ReadStoredDistance(DriveDistanceKey);
        for (var i = 0; i < Vehicles.Count; i++)
        {
            Vehicles[i].Mileage = ReadStoredDistance(VehicleDistanceKey(i));
        }
    }

    protected override void Start()
    {
        foreach (var vehicle in Vehicles)
        {
            // The |= only ever adds an unlock: a vehicle already marked unlocked stays so whatever
            // CanUseVehicle answers.
            vehicle.IsUnlocked |= CanUseVehicle(Vehicles.IndexOf(vehicle));
        }
    }

    protected override void FixedUpdate()
    {
        // The id is checked before GetActiveVehicle, which would throw on an empty roster. Without
        // a ScreenManager the game counts as not in play.
        if (ScreenManager.Instance?.IsIngame() != true || !IsValidId(ActiveVehicleId) || GetActiveVehicle().SelfRigidbody is not { } body)
        {
            return;
        }
        LastVelocity = body.Velocity;
        LastAngularVelocity = body.AngularVelocity;
    }

    protected override void OnApplicationQuit() => SaveDriveDistance();

    /// <summary>
    /// Saves on losing focus and on regaining it alike.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => SaveDriveDistance();

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>
    /// Throws when the id is out of range, so callers that may run with an empty roster ask
    /// IsValidId first.
    /// </summary>
    public VehicleData GetActiveVehicle() => Vehicles[ActiveVehicleId];

    public bool IsValidId(int vehicleId) => vehicleId >= 0 && vehicleId < Vehicles.Count;

    /// <summary>Makes another roster entry active; with <paramref name="ChangePos"/> it takes the old vehicle's place.</summary>
    public void OnVehicleChanged(int NewVehicleId, bool ChangePos)
    {
        // Runs while ActiveVehicleId still names the vehicle being left.
        SaveDriveDistance();
        PrevVehicleId = ActiveVehicleId;
        if (!IsValidId(NewVehicleId))
        {
            Log.Warning("Selected player vehicle does not exist in the PlayerVehicles list!");
        }
        else
        {
            ActiveVehicleId = NewVehicleId;
            Log.Info("Changing to vehicle: " + NewVehicleId.ToString(CultureInfo.InvariantCulture) + " from " + PrevVehicleId.ToString(CultureInfo.InvariantCulture));
            if (IsValidId(PrevVehicleId))
            {
                // With ChangePos false this only hides the old vehicle; the new one is not placed
                // or shown until a spawn call does so.
                SwapIn(Vehicles[PrevVehicleId], GetActiveVehicle(), NewVehicleId, ChangePos);
            }
            if (Saves is { } saves)
            {
                saves.PlayerAnalytics.LastSelectedVehicleID = NewVehicleId;
                saves.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
            }
            if (CameraManager.Instance is { } camera)
            {
                // Place sets the same target, but it runs only when the position is taken over, so
                // the other changes need it here.
                camera.ActiveFollowTarget = GetActiveVehicle().SelfRigidbody;
            }
        }
        // Place has zeroed the new body by now, so the restore must come after the swap. The test
        // looks at the vehicle left, not the one entered: going from 5 to 1 carries the sampled
        // motion over, going from 4 to 1 does not.
        if (PrevVehicleId >= 5)
        {
            RestoreLastPlayerVelocities();
        }
        forklift?.toggleForklift(true);
        raiseLowerForkliftButton?.SetActive(ActiveVehicleId == ForkliftId);
    }

    /// <summary>
    /// Without save data the choice falls back to vehicle 0.
    /// </summary>
    public void LoadSavedVehicleSelection() => OnVehicleChanged(Saves?.PlayerAnalytics.LastSelectedVehicleID ?? 0, false);

    public void HideAllVehicles()
    {
        foreach (var vehicle in Vehicles)
        {
            vehicle.Container?.SetActive(false);
            vehicle.TrailerContainer?.SetActive(false);
        }
    }

    /// <summary>Puts a vehicle (the active one when none is given) into the world at a pose, alone: its trailer comes on the hitch button.</summary>
    public void SpawnVehicle(VehicleData? Vehicle, Vector3 Position, Quaternion Rotation)
    {
        // Hides the vehicle about to be spawned too; Place shows its container again but not its
        // trailer.
        HideAllVehicles();
        var vehicle = Vehicle ?? GetActiveVehicle();
        Place(vehicle, Position, Rotation);
        // Cleared before adding, so traffic stops being computed around the vehicle driven before.
        Traffic.TrafficLaneManager.Instance?.ClearMonitoredTransforms();
        MonitorForTraffic(vehicle);
    }

    /// <summary>Puts the forklift into the world beside whatever stands there already.</summary>
    public void SpawnForklift(VehicleData? Vehicle, Vector3 Position, Quaternion Rotation)
    {
        // Nothing is hidden and the monitored transforms are not cleared, so a truck already
        // standing there stays visible and monitored.
        var vehicle = Vehicle ?? GetActiveVehicle();
        Place(vehicle, Position, Rotation);
        MonitorForTraffic(vehicle);
    }

    /// <summary>Traffic is computed around the vehicle and its trailer, once the trailer is out: a hidden one stands nowhere.</summary>
    private static void MonitorForTraffic(VehicleData vehicle)
    {
        if (Traffic.TrafficLaneManager.Instance is not { } traffic)
        {
            return;
        }
        if (vehicle.Container is { } container)
        {
            traffic.AddMonitoredTransform(container.Transform);
        }
        if (vehicle.TrailerContainer is { ActiveSelf: true } trailer)
        {
            traffic.AddMonitoredTransform(trailer.Transform);
        }
    }

    /// <summary>A trailer brought out joins the transforms traffic is computed around, once.</summary>
    private static void MonitorTrailerForTraffic(VehicleData vehicle)
    {
        // The Contains test keeps a trailer that is hitched again from being listed twice.
        if (Traffic.TrafficLaneManager.Instance is { } traffic && vehicle.TrailerContainer is { } trailer
            && !traffic.TrafficMonitoredTransforms.Contains(trailer.Transform))
        {
            traffic.AddMonitoredTransform(trailer.Transform);
        }
    }

    /// <summary>Restarts the level at the spawn point, when the active vehicle can be driven.</summary>
    public void FlipVehicle()
    {
        if (GetActiveVehicle().CarScript is null || GameManager.Instance is not { } game)
        {
            return;
        }
        // The level is cleaned up and entered anew; the vehicle is not turned upright where it
        // lies.
        game.CleanupLevel();
        game.EnterGame();
    }

    public void RepairVehicle() => GetActiveVehicle().CarScript?.RepairVehicle();

    public void RestoreLastPlayerVelocities()
    {
        // Writes to the vehicle active now, so after a change the new body takes on the motion
        // sampled from the old one.
        if (GetActiveVehicle().SelfRigidbody is { } body)
        {
            body.Velocity = LastVelocity;
            body.AngularVelocity = LastAngularVelocity;
        }
    }

    /// <summary>The active vehicle's signed forward speed in miles per hour.</summary>
    public float GetSpeed() =>
        IsValidId(ActiveVehicleId) && GetActiveVehicle().CarScript is { } car ? car.GetSpeed() * MetresPerSecondToMph : 0f;

    private void SwapIn(VehicleData previous, VehicleData next, int newId, bool changePos)
    {
        // A truck left for the forklift stays in the world with its trailer, so the two stand side
        // by side.
        if (newId != ForkliftId)
        {
            previous.Container?.SetActive(false);
            if (previous.TrailerControl is not null)
            {
                previous.TrailerContainer?.SetActive(false);
            }
        }
        if (!changePos || previous.Container is not { } container)
        {
            return;
        }
        // The old container may be inactive by now, but its transform still holds the pose to take
        // over.
        var position = container.Transform.Position;
        var rotation = container.Transform.Rotation;
        if (newId == ForkliftId)
        {
            // The offset is along world axes, whichever way the truck faces: a truck at (10, 0,
            // 20) puts the forklift at (7.5, 1, 20).
            SpawnForklift(next, position + Vector3.UnitY - 2.5f * Vector3.UnitX, rotation);
        }
        else
        {
            SpawnVehicle(next, position, rotation);
        }
    }

    private static void Place(VehicleData vehicle, Vector3 position, Quaternion rotation)
    {
        var body = vehicle.SelfRigidbody;
        if (body is not null)
        {
            // Old motion is cleared and the body held kinematic while its container moves, then
            // released once the container is active, so it starts from rest at the new pose.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (vehicle.Container is { } container)
        {
            container.Transform.Position = position;
            container.Transform.Rotation = rotation;
            container.SetActive(true);
        }
        if (body is not null)
        {
            body.IsKinematic = false;
        }
        // A truck parked for the forklift and then left behind by a restart comes back drivable.
        if (vehicle.CarScript?.SelfVehicleController is { } controller)
        {
            controller.Enabled = true;
        }
        if (CameraManager.Instance is { } camera)
        {
            // A vehicle without a body leaves the camera with no follow target.
            camera.ActiveFollowTarget = body;
        }
    }
}
