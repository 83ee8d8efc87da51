using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

/// <summary>
/// One delivery job site: where a parked trailer waits with its load, where it goes, where the forklift starts, and the
/// burning loads that end the job when they are out. Idle until its job is accepted.
/// </summary>
public sealed class CargoGroupHandler : Component
{
    /// <summary>How near the truck must stand to the parked trailer to take it.</summary>
    public const float PickupReach = 7.5f;

    public const float BeaconScale = 25f;

    public List<CargoHandler> Cargo { get; } = [];

    public SceneObject? targetLocation { get; set; }

    public Prefab? placeholderTrailersPrefab { get; set; }

    public SceneObject? placeholderTrailersPrefabObj { get; private set; }

    public int ItemSpawnerGroupId { get; private set; }

    public Transform? activeLink { get; private set; }

    public Prefab? destinationBeacon { get; set; }

    public Transform? forkliftPoint { get; set; }

    public int trailerInUse { get; private set; }

    public int itemCount { get; private set; }

    public int wantedItem { get; set; }

    public int startItem { get; private set; }

    public SceneObject? activeBeacon { get; set; }

    private Random Draws => CargoMissionManager.Instance?.JobRandom ?? Engine.Random;

    /// <summary>The parked trailer chosen for this job, while the job's copy exists.</summary>
    public placeholderTruck? ChosenTrailer { get; private set; }

    /// <summary>Sets the job site up: the parked trailer that suits the player's truck, its load, its fires.</summary>
    public void SpawnFires()
    {
        DespawnFires();
        if (placeholderTrailersPrefab is null)
        {
            Log.Warning($"Job site {SceneObject.Name} has no parked trailers.");
            return;
        }
        var copy = SceneObject.Scene.Instantiate(placeholderTrailersPrefab, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        placeholderTrailersPrefabObj = copy;
        TrafficLaneManager.Instance?.AddMonitoredTransform(copy.Transform);
        foreach (var cargo in Cargo)
        {
            cargo.ResetFire();
        }
        var trailers = copy.GetComponent<placeholderPrefabs>()?.placeholderTrailers ?? [];
        trailerInUse = ChooseTrailer(trailers, VehicleManager.Instance?.ActiveVehicleId ?? 0);
        for (var i = 0; i < trailers.Count; i++)
        {
            var model = trailers[i].placeHolderObject;
            if (model is null || ReferenceEquals(model, trailers[trailerInUse].placeHolderObject))
            {
                continue;
            }
            SceneObject.Scene.Destroy(model);
        }
        ChosenTrailer = trailers.Count > 0 ? trailers[trailerInUse] : null;
        ChosenTrailer?.placeHolderObject?.SetActive(true);
        activeLink = ChosenTrailer?.link;
        SpawnTrailerItems();
    }

    /// <summary>Takes the job's copy of the parked trailers away, with its load.</summary>
    public void DespawnFires()
    {
        foreach (var cargo in Cargo)
        {
            cargo.HideFire();
        }
        if (placeholderTrailersPrefabObj is not { } copy)
        {
            return;
        }
        CleanupTrailerItems();
        TrafficLaneManager.Instance?.RemoveMonitoredTransform(copy.Transform);
        copy.SetActive(false);
        SceneObject.Scene.Destroy(copy);
        placeholderTrailersPrefabObj = null;
        ChosenTrailer = null;
    }

    /// <summary>The truck takes the parked trailer: it goes, and a beacon rises over the delivery point.</summary>
    /// <returns>False, leaving the trailer parked, when the truck stands farther than <see cref="PickupReach"/> from it.</returns>
    public bool DespawnPlaceholder()
    {
        if (placeholderTrailersPrefabObj is not { } copy)
        {
            return false;
        }
        TrafficLaneManager.Instance?.RemoveMonitoredTransform(copy.Transform);
        var truck = VehicleManager.Instance?.GetActiveVehicle().Container;
        var model = ChosenTrailer?.placeHolderObject;
        if (truck is null || model is null || Vector3.Distance(model.Transform.Position, truck.Transform.Position) > PickupReach)
        {
            return false;
        }
        copy.SetActive(false);
        if (destinationBeacon is not null && targetLocation is not null)
        {
            var beacon = SceneObject.Scene.Instantiate(destinationBeacon, targetLocation.Transform);
            beacon.Transform.LocalPosition = Vector3.Zero;
            beacon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            beacon.Transform.LocalScale = new Vector3(BeaconScale);
            activeBeacon = beacon;
        }
        return true;
    }

    /// <summary>Loads the chosen parked trailer with one of its layouts, each place taking the next item in turn.</summary>
    public void SpawnTrailerItems()
    {
        startItem = wantedItem;
        CleanupTrailerItems();
        if (ChosenTrailer is not { ItemSpawnerGroups.Count: > 0 } trailer)
        {
            return;
        }
        ItemSpawnerGroupId = Draws.Next(0, trailer.ItemSpawnerGroups.Count);
        itemCount = 0;
        foreach (var spawner in trailer.ItemSpawnerGroups[ItemSpawnerGroupId].ItemSpawners)
        {
            var count = spawner.PossibleSpawns.Count;
            spawner.SpawnItems(Vector3.Zero, Vector3.Zero, count > 0 ? wantedItem % count : wantedItem);
            itemCount++;
            wantedItem++;
        }
    }

    public void CleanupTrailerItems()
    {
        if (placeholderTrailersPrefabObj is null || ChosenTrailer is not { } trailer)
        {
            return;
        }
        foreach (var group in trailer.ItemSpawnerGroups)
        {
            foreach (var spawner in group.ItemSpawners)
            {
                spawner.CleanupItems();
            }
        }
        VehicleManager.Instance?.clearCargo();
    }

    public void deleteBeacon()
    {
        if (ChosenTrailer?.beacon is { } beacon)
        {
            beacon.SetActive(false);
            SceneObject.Scene.Destroy(beacon);
            ChosenTrailer.beacon = null;
        }
    }

    /// <summary>True when every burning load of the site is out; a site without any is out from the start.</summary>
    public bool IsAllFiresExtinguished() => Cargo.Count(c => c.IsFireExtinguished) >= Cargo.Count;

    /// <summary>
    /// The entry that suits truck <paramref name="vehicleId"/>, or two times in three its alternative: the last entry
    /// that parks the same trailer model as the alternative.
    /// </summary>
    private int ChooseTrailer(List<placeholderTruck> trailers, int vehicleId)
    {
        if (trailers.Count == 0)
        {
            return 0;
        }
        var own = Math.Clamp(vehicleId, 0, trailers.Count - 1);
        if (trailers[own].placeHolderObject is null)
        {
            // The forklift parks nothing of its own; the first truck's trailer stands in.
            own = 0;
        }
        var alternative = trailers[own].alternativeTrailer;
        if (alternative < 0 || alternative >= trailers.Count || Draws.Next(0, 3) == 0)
        {
            return own;
        }
        var model = trailers[alternative].placeHolderObject;
        return trailers.FindLastIndex(t => ReferenceEquals(t.placeHolderObject, model));
    }
}
