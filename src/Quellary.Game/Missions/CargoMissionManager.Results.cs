using Quellary.Game.Flow;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

public sealed partial class CargoMissionManager
{
    public const string CompletedMessage = "工作完成了!\n拖车成功交付!";
    public const string FailedMessage = "任务失败!\n";
    public const string OutOfTimeReason = "你没时间了!";
    public const string CargoLostReason = "你的货物全丢了!";
    public const string TrailerDroppedReason = "拖车被拆了!";
    public const string QuitToMenuReason = "Quit to menu";

    /// <summary>How near the delivery point a released trailer counts as delivered.</summary>
    public const float DeliveryReach = 40f;

    /// <summary>Seconds the forklift adds to the job.</summary>
    public const float ForkliftTime = 120f;

    /// <summary>Drag that holds a trailer where its job ended.</summary>
    public const float ParkedTrailerDrag = 1000f;

    public void MissionComplete()
    {
        ShowJobButtons(false, false, false);
        TotalJobsCompleted++;
        SaveDataManager.Instance?.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        SetTrailerDrag(ParkedTrailerDrag);
        JobState = 6;
        missionStep = StepEnded;
        Cleanup();
        IngameMessageManager.Instance?.ShowMessage(CompletedMessage, 5f, 1f, false);
        VehicleManager.Instance?.clearCargo();
    }

    /// <summary>Ends the job as failed; leaving the level fails it <paramref name="Silent"/>ly, with no toast and no log line.</summary>
    public void MissionFailed(string Reason, bool Silent)
    {
        if (!Silent)
        {
            IngameMessageManager.Instance?.ShowMessage(FailedMessage + Reason, 5f, 1f, false);
        }
        MissionFailsInRow++;
        if (MissionFailsInRow > 1)
        {
            HasCompletedTutorial = false;
        }
        var vehicles = VehicleManager.Instance;
        if (!Silent)
        {
            var logged = Reason;
            if (Reason == OutOfTimeReason)
            {
                var hasTrailer = vehicles?.GetActiveVehicle() is { CarScript.SelfJoint: not null, TrailerControl.IsTrailerBroken: false };
                logged += " 拖车连接 [" + (hasTrailer ? "True" : "False") + "]";
            }
            Log.Info("任务失败，原因: " + logged);
        }
        TotalJobsFailed++;
        SaveDataManager.Instance?.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        JobState = 7;
        missionStep = StepEnded;
        if (Reason.Contains(OutOfTimeReason, StringComparison.Ordinal) || Reason.Contains(CargoLostReason, StringComparison.Ordinal))
        {
            vehicles?.UnlinkTrailer(false);
        }
        SetTrailerDrag(ParkedTrailerDrag);
        Cleanup();
        if (inForklift && vehicles is not null)
        {
            inForklift = false;
            vehicles.LeaveForklift();
        }
        vehicles?.clearCargo();
    }

    /// <summary>Everything the job put into the world goes, on every site; the HUD's trailer row is as outside a job.</summary>
    public void Cleanup()
    {
        if (ActiveFireGroup?.activeBeacon is { } beacon)
        {
            beacon.SetActive(false);
            SceneObject.Scene.Destroy(beacon);
            ActiveFireGroup.activeBeacon = null;
        }
        IsInMission = false;
        ShowJobWidgets(false);
        foreach (var site in FireGroups)
        {
            site.DespawnFires();
        }
        ActiveFireGroup?.DespawnFires();
        HideTutorials();
        coolDownTimer = CargoCheckSeconds;
        // Outside a job the release button belongs to the trailer row.
        ShowJobButtons(true, false, false);
    }

    /// <summary>The hitch button at the parked trailer: the job's trailer is handed over and the GPS turns to the delivery point.</summary>
    /// <returns>False when the truck stands too far from the parked trailer; the job goes on unchanged.</returns>
    public bool pickupTrailer()
    {
        if (ActiveFireGroup is not { } site || !site.DespawnPlaceholder())
        {
            return false;
        }
        if (VehicleManager.Instance?.GetActiveVehicle().TrailerControl?.SelfRigidbody is { } trailerBody)
        {
            trailerBody.IsKinematic = false;
            trailerBody.Drag = 2f;
        }
        site.CleanupTrailerItems();
        if (VehicleManager.Instance is { } vehicles)
        {
            vehicles.UnlinkTrailerButton?.SetActive(false);
            vehicles.ToggleForkliftButton?.SetActive(false);
        }
        missionStep = StepToDelivery;
        // A parked trailer of a truck-and-trailer combination (often the heavy hauler's job) is towed by that combination.
        if (VehicleManager.Instance is { } roster && site.trailerInUse > VehicleManager.ForkliftId && roster.IsValidId(site.trailerInUse)
            && roster.ActiveVehicleId != site.trailerInUse)
        {
            roster.OnVehicleChanged(site.trailerInUse, true);
        }
        MissionTotalTime += DeliveryTime(TargetCalculations());
        return true;
    }

    /// <summary>The towed trailer came off: delivered near the delivery point, failed anywhere else.</summary>
    /// <remarks>Only a trailer the job handed over counts: the player's own trailer dropped on the way to the pickup ends nothing.</remarks>
    public void droppedTrailer()
    {
        if (!IsInMission || MissionTotalTime - TimeInMission <= 0f || missionStep != StepToDelivery)
        {
            return;
        }
        if (TargetCalculations() <= DeliveryReach)
        {
            MissionComplete();
        }
        else
        {
            MissionFailed(TrailerDroppedReason, false);
        }
    }

    /// <summary>Leaves the truck parked and puts the player in the forklift at the site's forklift point.</summary>
    public void goToForklift()
    {
        if (!IsInMission || ActiveFireGroup is not { } site || VehicleManager.Instance is not { } vehicles
            || !vehicles.IsValidId(VehicleManager.ForkliftId))
        {
            return;
        }
        site.deleteBeacon();
        // Straight to the site's forklift point: put down beside the truck first, it could touch the parked load.
        vehicles.EnterForklift(site.forkliftPoint);
        if (!vehicles.IsInForklift)
        {
            return;
        }
        inForklift = true;
        MissionTotalTime += ForkliftTime;
    }

    /// <summary>The reset confirmed during a job: a towed trailer is let go (which ends the job), then the level restarts.</summary>
    public void missionFlipVehicle()
    {
        var vehicles = VehicleManager.Instance;
        if (missionStep == StepToDelivery)
        {
            vehicles?.GetActiveVehicle().CarScript?.OnJointBreak(0f);
        }
        vehicles?.FlipVehicle();
        vehicles?.RepairVehicle();
    }

    private static void SetTrailerDrag(float drag)
    {
        if (VehicleManager.Instance?.GetActiveVehicle().TrailerControl?.SelfRigidbody is { } body)
        {
            body.Drag = drag;
        }
    }
}
