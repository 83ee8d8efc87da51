/*
 * Drives what the player sees and hears of a fire job: the arrow and distance, the time left, the
 * brief, the tutorial panels and the radio calls. During a job, UpdateMission refreshes the time
 * and then calls TargetCalculations, whose returned distance goes on to decide arrival.
 * AcceptMission also uses that distance to set MissionTotalTime, which ShowTimeLeft divides by. A
 * widget that is null is skipped.
 */
using System.Numerics;
using Quellary.Game.Audio;
using Quellary.Game.Cameras;
using Quellary.Game.Input;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

public sealed partial class FireMissionManager
{
    /// <summary>Where the GPS points: the centre of the job's fire site.</summary>
    public Vector3? GpsTarget() => ActiveFireGroup?.MedianPosition;

    /// <summary>Turns the arrow and writes the distance; returns the distance from the truck to the site.</summary>
    public float TargetCalculations()
    {
        var truck = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position;
        // Without a site or a truck the arrow and label keep their last values, and the returned 0
        // counts as arrived in DrivingStep.
        if (GpsTarget() is not { } target || truck is not { } position)
        {
            return 0f;
        }
        var distance = Vector3.Distance(position, target);
        var cameraYaw = CameraManager.Instance?.MainCamera?.Transform.LocalEulerAngles.Y ?? 0f;
        if (MissionArrowTransform is { } arrow)
        {
            // The angle is converted from degrees because CreateFromAxisAngle takes radians.
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ,
                CargoMissionManager.ArrowAngle(position, target, cameraYaw) * MathF.PI / 180f);
        }
        if (MissionDistanceLabel is { } label)
        {
            label.Text = CargoMissionManager.DistanceText(distance);
        }
        return distance;
    }

    public void ShowTutorial(int Id)
    {
        var list = InputManager.Instance?.IsControllerActive == true ? TutorialsController : TutorialsTouch;
        // An id the chosen list has no panel for shows nothing.
        if (Id >= 0 && Id < list.Count)
        {
            list[Id].SetActive(true);
        }
    }

    public void HideTutorials()
    {
        // Both lists are hidden because the input device may have changed since a panel was shown.
        foreach (var panel in TutorialsTouch.Concat(TutorialsController))
        {
            panel.SetActive(false);
        }
    }

    /// <summary>A tutorial that shows only until the player has been through a job.</summary>
    private void ShowFirstTimeTutorial(int id)
    {
        if (!HasCompletedTutorial)
        {
            ShowTutorial(id);
        }
    }

    private void ShowJobWidgets(bool shown)
    {
        MissionTimeContainer?.SetActive(shown);
        MissionArrowContainer?.SetActive(shown);
        MissionBriefContainer?.SetActive(shown);
    }

    private void SetBrief(string text)
    {
        if (MissionBriefLabel is { } label)
        {
            label.Text = text;
        }
    }

    private void ShowTimeLeft()
    {
        if (MissionTimeRemainingInner is { } bar)
        {
            // The bar empties from 1 to 0: 30 s into a 120 s job it reads 0.75. A total of 0 gives
            // an empty bar instead of a division by zero.
            bar.Value = MissionTotalTime > 0f ? Math.Clamp(1f - TimeInMission / MissionTotalTime, 0f, 1f) : 0f;
        }
        if (MissionTimeRemainingLabel is { } label)
        {
            label.Text = CargoMissionManager.FormatTime(MissionTotalTime - TimeInMission);
        }
    }

    private void PlayRadio(SoundManager.SoundList first, int count)
    {
        var position = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position ?? Vector3.Zero;
        // The upper bound is exclusive, so a count of 4 picks first to first + 3; those entries
        // must be consecutive in SoundList.
        SoundManager.Instance?.PlaySound(first + Engine.Random.Next(0, count), position, 1f, 1f, false);
    }
}
