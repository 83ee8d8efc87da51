using System.Globalization;
using System.Numerics;
using Quellary.Game.Cameras;
using Quellary.Game.Input;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

public sealed partial class CargoMissionManager
{
    /// <summary>Remaining seconds as minutes and seconds, each at least two digits: 125 s is "02:05".</summary>
    public static string FormatTime(float InTime)
    {
        var whole = (int)MathF.Floor(MathF.Max(0f, InTime));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Metres to the target: a decimal under a kilometre, whole metres beyond.</summary>
    public static string DistanceText(float distance) =>
        distance.ToString(distance < 1000f ? "0.0" : "0", CultureInfo.InvariantCulture) + "m";

    /// <summary>
    /// The arrow's turn on screen, in degrees counter-clockwise from straight up, toward a target seen from a truck with
    /// the camera at <paramref name="cameraYaw"/>.
    /// </summary>
    public static float ArrowAngle(Vector3 from, Vector3 to, float cameraYaw) =>
        MathF.Atan2(to.Z - from.Z, to.X - from.X) * 180f / MathF.PI + (cameraYaw - 90f);

    /// <summary>Where the GPS points now: the parked trailer's hitch before the pickup, the delivery point after.</summary>
    public Vector3? GpsTarget()
    {
        var site = ActiveFireGroup;
        var target = missionStep == StepToPickup ? site?.activeLink : site?.targetLocation?.Transform;
        return target?.Position;
    }

    /// <summary>Turns the arrow and writes the distance; returns the distance from the truck to the GPS target.</summary>
    public float TargetCalculations()
    {
        var truck = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position;
        if (GpsTarget() is not { } target || truck is not { } position)
        {
            return 0f;
        }
        var distance = Vector3.Distance(position, target);
        var cameraYaw = CameraManager.Instance?.MainCamera?.Transform.LocalEulerAngles.Y ?? 0f;
        if (MissionArrowTransform is { } arrow)
        {
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArrowAngle(position, target, cameraYaw) * MathF.PI / 180f);
        }
        if (MissionDistanceLabel is { } label)
        {
            label.Text = DistanceText(distance);
        }
        return distance;
    }

    public void ShowTutorial(int Id)
    {
        var list = InputManager.Instance?.IsControllerActive == true ? TutorialsController : TutorialsTouch;
        if (Id >= 0 && Id < list.Count)
        {
            list[Id].SetActive(true);
        }
    }

    public void HideTutorials()
    {
        foreach (var panel in TutorialsTouch)
        {
            panel.SetActive(false);
        }
        foreach (var panel in TutorialsController)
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

    /// <summary>The raise/lower button of the forklift; nothing in the game offers it by itself.</summary>
    public void showForkLiftButton() => VehicleManager.Instance?.raiseLowerForkliftButton?.SetActive(true);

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

    /// <summary>Which of the job's three buttons show: release the trailer, take the forklift, raise or lower the fork.</summary>
    private static void ShowJobButtons(bool unlink, bool forklift, bool raiseLower)
    {
        if (VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        vehicles.UnlinkTrailerButton?.SetActive(unlink);
        vehicles.ToggleForkliftButton?.SetActive(forklift);
        vehicles.raiseLowerForkliftButton?.SetActive(raiseLower);
    }

    private void ShowTimeLeft()
    {
        var left = MissionTotalTime - TimeInMission;
        if (MissionTimeRemainingInner is { } bar)
        {
            bar.Value = MissionTotalTime > 0f ? Math.Clamp(1f - TimeInMission / MissionTotalTime, 0f, 1f) : 0f;
        }
        if (MissionTimeRemainingLabel is { } label)
        {
            label.Text = FormatTime(left);
        }
    }
}
