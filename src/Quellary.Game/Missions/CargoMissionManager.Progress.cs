using System.Numerics;
using Quellary.Game.Audio;
using Quellary.Game.Flow;
using Quellary.Game.Trailers;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

public sealed partial class CargoMissionManager
{
    public const string BriefLoadWithForklift = "把剩下的货物装到拖车上.";
    public const string BriefHitch = "安装拖车.";
    public const string BriefParkInFront = "把卡车停在拖车前面.";
    public const string BriefUnhitch = "拆卸拖车.";
    public const string BriefToDelivery = "跟着GPS箭头找到下车点!";
    public const string BriefToPickup = "跟着GPS箭头找到集合点!";
    public const string BriefPutOutFires = "把火都扑灭!";
    public const string BriefAimHose = "把水管对准火，打开水龙头!";

    /// <summary>Within this many metres of the target the truck has arrived; it stays arrived until <see cref="LeaveDistance"/>.</summary>
    public const float ArriveDistance = 25f;
    public const float LeaveDistance = 85f;

    /// <summary>How close and how square the truck must stand in front of the parked trailer to hitch it.</summary>
    public const float LineUpDistance = 4f;
    public const float LineUpTurn = 0.25f;

    /// <summary>Seconds between looks for forklift loads that strayed.</summary>
    public const float StrayCheckSeconds = 5f;

    public const float CargoCheckSeconds = 3f;

    protected override void UpdateMission()
    {
        TimeInMission += Time.DeltaTime;
        if (MissionTotalTime - TimeInMission <= 0f)
        {
            MissionFailed(OutOfTimeReason, false);
            return;
        }
        ShowTimeLeft();
        var distance = TargetCalculations();
        if (inForklift)
        {
            ForkliftLoading();
            return;
        }
        // A site without burning loads ends only by delivery; with some, putting them all out ends it too.
        if (ActiveFireGroup is { Cargo.Count: > 0 } site && site.IsAllFiresExtinguished())
        {
            MissionComplete();
            return;
        }
        StepByMode(distance);
    }

    protected override void DrivingStep(float distance)
    {
        if (distance <= ArriveDistance)
        {
            if (JobState == 3)
            {
                if (missionStep == StepToPickup)
                {
                    CheckLineUp(distance);
                }
                return;
            }
            if (missionStep != StepToPickup)
            {
                SetBrief(BriefUnhitch);
                ShowJobButtons(true, false, false);
                HideTutorials();
            }
            else
            {
                HideTutorials();
                ShowJobButtons(false, false, false);
                SetBrief(BriefParkInFront);
            }
            PlayRadio(SoundManager.SoundList.Radio_OnScene1, 2);
            JobState = 3;
            return;
        }
        if (distance < LeaveDistance && JobState == 3)
        {
            return;
        }
        if (JobState == 2)
        {
            if (missionStep != StepToPickup)
            {
                CargoLossCheck();
            }
            return;
        }
        if (missionStep != StepToPickup)
        {
            SetBrief(BriefToDelivery);
            CargoLossCheck();
        }
        else
        {
            SetBrief(BriefToPickup);
        }
        if (!IsInMission)
        {
            return;
        }
        ShowJobButtons(false, false, false);
        HideTutorials();
        JobState = 2;
    }

    /// <summary>At the parked trailer: square in front of it the truck may hitch (or fetch the forklift).</summary>
    private void CheckLineUp(float distance)
    {
        var truckLink = VehicleManager.Instance?.GetActiveVehicle().linkTransform;
        var trailerLink = ActiveFireGroup?.activeLink;
        var turn = truckLink is not null && trailerLink is not null
            ? Quaternion.Inverse(truckLink.Rotation) * trailerLink.Rotation
            : Quaternion.Identity;
        if (MathF.Abs(turn.Y) < LineUpTurn && distance <= LineUpDistance)
        {
            SetBrief(BriefHitch);
            ShowJobButtons(false, true, false);
            ShowFirstTimeTutorial(1);
        }
        else
        {
            HideTutorials();
            ShowJobButtons(false, false, false);
            SetBrief(BriefParkInFront);
        }
    }

    protected override void OnFootStep(bool isHoseOn)
    {
        if (isHoseOn && JobState != 5)
        {
            SetBrief(BriefPutOutFires);
            HideTutorials();
            JobState = 5;
        }
        else if (!isHoseOn && JobState != 4)
        {
            SetBrief(BriefAimHose);
            HideTutorials();
            ShowFirstTimeTutorial(2);
            JobState = 4;
        }
    }

    /// <summary>
    /// After the pickup, a trailer that has carried nothing for a while is checked once more: items still resting on it
    /// count again, and with none the job is lost.
    /// </summary>
    private void CargoLossCheck()
    {
        var vehicles = VehicleManager.Instance;
        if (vehicles is null || vehicles.loadedCargo.Count != 0 || ActiveFireGroup is not { itemCount: not 0 } || coolDownTimer >= 0f)
        {
            coolDownTimer -= Time.DeltaTime;
            return;
        }
        Log.Info("CHECKING CARGO!");
        foreach (var item in SceneObject.Scene.Components.OfType<ParentOnEnter>().ToList())
        {
            item.checkParent();
        }
        if (vehicles.loadedCargo.Count == 0)
        {
            MissionFailed(CargoLostReason, false);
        }
    }

    /// <summary>Loading the rest of the cargo with the forklift; when all of it is on the parked trailer the truck takes it.</summary>
    private void ForkliftLoading()
    {
        if (!_hasShownForkliftTutorial)
        {
            _hasShownForkliftTutorial = true;
            HideTutorials();
            ShowTutorial(5);
        }
        SetBrief(BriefLoadWithForklift);
        ShowJobButtons(false, false, true);
        if (VehicleManager.Instance is { } vehicles && ActiveFireGroup is { } site && vehicles.loadedCargo.Count == site.itemCount)
        {
            coolDownTimer = CargoCheckSeconds;
            inForklift = false;
            vehicles.LeaveForklift();
            if (site.trailerInUse > VehicleManager.ForkliftId)
            {
                var trailer = vehicles.GetActiveVehicle().TrailerContainer;
                var parked = trailer?.Transform.Position;
                vehicles.OnVehicleChanged(site.trailerInUse, true);
                if (parked is { } at && vehicles.GetActiveVehicle().TrailerContainer is { } combined)
                {
                    combined.Transform.Position = at;
                }
            }
            vehicles.ToggleTrailer(false, null);
        }
        if (coolDownTimer < 0f)
        {
            if (_cargoItems.Count == 0)
            {
                _cargoItems.AddRange(SceneObject.Scene.Components.OfType<ParentOnEnter>());
            }
            foreach (var item in _cargoItems)
            {
                item.checkDistance();
            }
            coolDownTimer = StrayCheckSeconds;
        }
        else
        {
            coolDownTimer -= Time.DeltaTime;
        }
    }
}
