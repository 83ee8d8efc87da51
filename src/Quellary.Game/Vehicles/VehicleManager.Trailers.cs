using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Trailers;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleManager
{
    public const string TrailerAttachedMessage = "附带拖车!";
    public const string TrailerDetachedMessage = "拖车分离!";
    public const string TrailerOutOfReachMessage = "Back up to the trailer to hitch it";

    /// <summary>How far from the truck an unhitched trailer may stand for the hitch button to take it.</summary>
    public const float HitchReach = 7.5f;

    /// <summary>Seconds after a job's pickup until the hitched trailer is loaded, so the new hitch has settled.</summary>
    public const float PickupLoadDelay = 0.1f;

    /// <summary>
    /// The hitch button: releases a hitched trailer, hitches one standing within reach, brings a hidden one. During a
    /// cargo job it first takes the job's parked trailer (then loads it with the job's cargo), and once the job is over
    /// it does nothing.
    /// </summary>
    public void ToggleTrailer(bool PlayerCalled, VehicleData? Vehicle)
    {
        var jobs = CargoMissionManager.Instance is { IsInMission: true } running ? running : null;
        var isPickup = false;
        if (jobs is not null)
        {
            if (jobs.missionStep == CargoMissionManager.StepEnded)
            {
                return;
            }
            if (jobs.missionStep != CargoMissionManager.StepToPickup)
            {
                var towing = Vehicle ?? GetActiveVehicle();
                if (towing.Container is { } truck && towing.TrailerContainer is { ActiveSelf: true } towed
                    && Vector3.Distance(truck.Transform.Position, towed.Transform.Position) > HitchReach)
                {
                    Log.Info("Distance Check 1 Failed");
                    return;
                }
            }
            else
            {
                if (jobs.ActiveFireGroup is null || !jobs.pickupTrailer())
                {
                    return;
                }
                spawnItem = true;
                isPickup = true;
            }
        }
        var entry = Vehicle ?? GetActiveVehicle();
        if (entry.TrailerContainer is not { } trailerRoot || entry.CarScript is not { } car)
        {
            return;
        }
        if (!trailerRoot.ActiveSelf)
        {
            spawnTrailer();
        }
        else if (car.SelfJoint is not null && !isPickup)
        {
            UnlinkTrailer(true);
            jobs?.droppedTrailer();
            return;
        }
        else if (!isPickup && entry.Container is { } truckRoot
            && Vector3.Distance(truckRoot.Transform.Position, trailerRoot.Transform.Position) > HitchReach)
        {
            ShowTrailerMessage(TrailerOutOfReachMessage);
            return;
        }
        else
        {
            // A pickup puts the truck's own trailer where the parked one stood, hitched, wherever it was before.
            RemoveTrailerItems(entry);
            DestroyJoint(entry);
            entry.TrailerControl?.ResetTrailer(PlayerCalled);
            var settings = HitchSettings.For(ActiveVehicleId);
            PlaceTrailer(entry, isPickup ? settings.ResetPlacement : settings.TogglePlacement);
            ShowTrailerMessage(TrailerAttachedMessage);
        }
        if (spawnItem)
        {
            spawnItem = false;
            Invoke(RespawnSpecificTrailerItems, PickupLoadDelay);
        }
    }

    /// <summary>Loads the active trailer with the layout the running job's parked trailer carried.</summary>
    public void RespawnSpecificTrailerItems()
    {
        if (GetActiveVehicle().TrailerControl is { } trailer)
        {
            trailer.SpawnTrailerItems(CargoMissionManager.Instance?.ActiveFireGroup?.ItemSpawnerGroupId ?? 0);
        }
    }

    /// <summary>The repair button: the trailer back behind the truck and hitched, wherever it was.</summary>
    public void ResetTrailer(bool PlayerCalled, VehicleData? Vehicle)
    {
        var entry = Vehicle ?? GetActiveVehicle();
        if (entry.TrailerContainer is { } trailerRoot)
        {
            if (trailerRoot.ActiveSelf)
            {
                RemoveTrailerItems(entry);
                DestroyJoint(entry);
                entry.TrailerControl?.ResetTrailer(PlayerCalled);
                PlaceTrailer(entry, HitchSettings.For(ActiveVehicleId).ResetPlacement);
            }
            else
            {
                Log.Info("Spawning Trailer");
                HitchNewTrailer(entry);
            }
        }
        ShowTrailerMessage(TrailerAttachedMessage);
    }

    /// <summary>The release button; a release refused by the hitch's unbreakable window says nothing.</summary>
    public void UnlinkTrailer(bool showMessage)
    {
        if (GetActiveVehicle().CarScript is not { } car || car.SelfJoint is null)
        {
            return;
        }
        // Said before the release, so a job the release ends shows its result after it rather than under it.
        if (showMessage && car.CanReleaseTrailer)
        {
            ShowTrailerMessage(TrailerDetachedMessage);
        }
        car.OnJointBreak(0f);
    }

    /// <summary>Brings the active entry's trailer into the world behind the truck, hitched.</summary>
    public void spawnTrailer()
    {
        if (GetActiveVehicle().TrailerContainer is not null)
        {
            HitchNewTrailer(GetActiveVehicle());
            ShowTrailerMessage(TrailerAttachedMessage);
        }
    }

    /// <summary>Joins the truck to its trailer where the two stand; an existing hitch is kept unless <paramref name="ForceAddJoint"/>.</summary>
    public void RebuildJoint(VehicleData? Vehicle, bool ForceAddJoint)
    {
        var entry = Vehicle ?? GetActiveVehicle();
        if (entry.CarScript is not { } car || entry.Container is not { } truckRoot || entry.TrailerControl?.SelfRigidbody is not { } trailerBody)
        {
            return;
        }
        if (car.SelfJoint is not null && !ForceAddJoint)
        {
            return;
        }
        var settings = HitchSettings.For(ActiveVehicleId);
        var joint = truckRoot.AddComponent<HitchJoint>(j =>
        {
            j.ConnectedBody = trailerBody;
            j.Anchor = settings.Anchor ?? Vector3.Zero;
            // Yaw about the truck's up axis, pitch over bumps about its right axis, roll locked.
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.PrimaryLimit = 80f;
            j.SecondaryLimit = 15f;
            j.ConnectedMassScale = settings.ConnectedMassScale ?? 1f;
            j.AutoConfigureConnectedAnchor = false;
            j.ConnectedAnchor = trailerBody.Transform.InverseTransformPoint(truckRoot.Transform.TransformPoint(j.Anchor));
        });
        car.SelfJoint = joint;
        car.OnHitched();
        car.MarkUnbreakableTrailer(VehicleHandler.UnbreakableSteps);
    }

    /// <summary>Takes the hitch off the truck at once; the component goes at the end of the frame.</summary>
    public void DestroyJoint(VehicleData? Vehicle)
    {
        if ((Vehicle ?? GetActiveVehicle()).CarScript is not { SelfJoint: { } joint } car)
        {
            return;
        }
        joint.Enabled = false;
        joint.SceneObject.Scene.Destroy(joint);
        car.SelfJoint = null;
    }

    public void RemoveTrailerItems(VehicleData? Vehicle) => (Vehicle ?? GetActiveVehicle()).TrailerControl?.CleanupTrailerItems();

    /// <summary>The trailer's first load, fresh on the bed.</summary>
    public void RespawnTrailerItems(VehicleData? Vehicle) => (Vehicle ?? GetActiveVehicle()).TrailerControl?.SpawnTrailerItems(0);

    public void ToggleSpecialAction() => GetActiveVehicle().TrailerControl?.ToggleSpecialAction();

    public void RestoreLastPlayerTrailerVelocities() => GetActiveVehicle().TrailerControl?.RestoreLastVelocities();

    /// <summary>Activates a hidden trailer at rest and hitches it behind the truck, both bodies still.</summary>
    private void HitchNewTrailer(VehicleData entry)
    {
        if (entry.TrailerContainer is not { } trailerRoot)
        {
            return;
        }
        trailerRoot.SetActive(true);
        MonitorTrailerForTraffic(entry);
        var trailerBody = entry.TrailerControl?.SelfRigidbody;
        if (trailerBody is not null)
        {
            trailerBody.Velocity = Vector3.Zero;
            trailerBody.AngularVelocity = Vector3.Zero;
            trailerBody.IsKinematic = true;
        }
        RemoveTrailerItems(entry);
        DestroyJoint(entry);
        entry.TrailerControl?.ResetTrailer(false);
        PlaceTrailer(entry, HitchSettings.For(ActiveVehicleId).ResetPlacement);
        if (trailerBody is not null)
        {
            trailerBody.IsKinematic = false;
            trailerBody.Velocity = Vector3.Zero;
            trailerBody.AngularVelocity = Vector3.Zero;
        }
        if (entry.SelfRigidbody is { } truckBody)
        {
            truckBody.Velocity = Vector3.Zero;
            truckBody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Puts the trailer at an offset up and forward of the truck, turned as the truck is and moving with it, then hitches it.
    /// Truck and trailer share one unturned parent, so the offsets in world axes add to local positions.
    /// </summary>
    private void PlaceTrailer(VehicleData entry, Vector2? placement)
    {
        if (entry.Container is not { } truckRoot || entry.TrailerContainer is not { } trailerRoot)
        {
            return;
        }
        var truck = truckRoot.Transform;
        if (placement is { } offset)
        {
            trailerRoot.Transform.LocalPosition = truck.LocalPosition + offset.X * truck.Up + offset.Y * truck.Forward;
            trailerRoot.Transform.LocalRotation = truck.LocalRotation;
            if (entry.TrailerControl?.SelfRigidbody is { IsKinematic: false } trailerBody && entry.SelfRigidbody is { } truckBody)
            {
                trailerBody.Velocity = truckBody.Velocity;
                trailerBody.AngularVelocity = truckBody.AngularVelocity;
            }
        }
        RebuildJoint(entry, false);
    }

    private static void ShowTrailerMessage(string message) => IngameMessageManager.Instance?.ShowMessage(message, 2f, 0.1f, true);
}
