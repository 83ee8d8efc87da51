using System.Collections;
using Quellary.Engine.Timing;

namespace Quellary.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Real seconds the loading screen stays up before the level is built.</summary>
    public const float LoadingScreenSeconds = 0.5f;

    /// <summary>Rendered frames after the pause, so the loading screen is really on screen.</summary>
    public const int LoadingScreenFrames = 10;

    /// <summary>Loads the map when a preparer is set, then activates its root and deactivates the others.</summary>
    /// <remarks>A map that fails to load leaves the game where it is, and the following <see cref="EnterGame"/> does nothing.</remarks>
    public void SetMap(int mapID)
    {
        IsMapReady = MapPreparer?.Invoke(mapID) ?? true;
        if (!IsMapReady)
        {
            return;
        }
        ActiveMapID = mapID;
        foreach (var map in MapObjects)
        {
            map.SetActive(false);
        }
        MapObjects[mapID].SetActive(true);
        Traffic.TrafficLaneManager.Instance?.SetActiveMap(mapID);
        Missions.CargoMissionManager.Instance?.UseJobSitesOf(mapID);
        Missions.FireMissionManager.Instance?.UseFireSitesOf(mapID);
    }

    /// <summary>Starts the level-entry sequence; every call starts a run of its own.</summary>
    public void EnterGame()
    {
        if (IsMapReady)
        {
            StartSequence(LevelEntry());
        }
    }

    /// <summary>Resets the level on the way back to the menu.</summary>
    public void CleanupLevel()
    {
        SetPausedState(false);
        Cameras.CameraManager.Instance?.SetCameraMode(Cameras.CameraMode.Menu);
        ResetRoster();
        if (Missions.CargoMissionManager.Instance is { } jobs)
        {
            if (jobs.IsInMission)
            {
                jobs.MissionFailed(Missions.CargoMissionManager.QuitToMenuReason, true);
            }
            else
            {
                jobs.Cleanup();
            }
        }
        if (Missions.FireMissionManager.Instance is { } fireJobs)
        {
            if (fireJobs.IsInMission)
            {
                fireJobs.MissionFailed(Missions.FireMissionManager.QuitToMenuReason, true);
            }
            else
            {
                fireJobs.Cleanup();
            }
        }
        Trailers.RopeHandler.Instance?.SetAttached(false);
        ReleaseTouchControls();
    }

    /// <summary>Zeroes the touch axes so no on-screen control stays held (level clean-up and focus changes).</summary>
    private void ReleaseTouchControls()
    {
        foreach (var sceneObject in SceneObject.Scene.Objects)
        {
            sceneObject.GetComponent<Input.Joystick>()?.ResetPosition();
        }
        var input = Input.InputManager.Instance;
        if (input is null)
        {
            return;
        }
        input.SetAxis("Vertical_TouchInput", 0f);
        input.SetAxis("Lean_TouchInput", 0f);
        input.SetAxis("Horizontal_TouchInput", 0f);
        input.SetAxis("Acceleration", 0f);
    }

    private IEnumerator LevelEntry()
    {
        var screens = Screens;
        var vehicles = Vehicles.VehicleManager.Instance;
        vehicles?.HideAllVehicles();
        screens.SetScreen(ScreenManager.ScreenType.Loading, true);
        yield return Wait.Realtime(LoadingScreenSeconds);
        for (var i = 0; i < LoadingScreenFrames; i++)
        {
            yield return Wait.EndOfFrame;
        }
        if (Traffic.TrafficLaneManager.Instance is { } traffic && ActiveMapID is 0 or 1)
        {
            while (traffic.IsDespawning)
            {
                yield return null;
            }
            // Until the truck is there its spawn point stands in for it, so no car is placed or drives where it appears.
            if (ActiveMapID < SpawnPositions.Count)
            {
                traffic.ClearMonitoredTransforms();
                traffic.AddMonitoredTransform(SpawnPositions[ActiveMapID]);
            }
            traffic.PopulateTraffic(traffic.Population);
        }
        yield return null;
        TimeSinceLevelEnter = 0f;
        var record = vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId) ? vehicles.GetActiveVehicle() : null;
        if (vehicles is not null && record is not null && ActiveMapID >= 0 && ActiveMapID < SpawnPositions.Count)
        {
            var spawn = SpawnPositions[ActiveMapID];
            vehicles.SpawnVehicle(record, spawn.Position, spawn.Rotation);
            vehicles.SaveDriveDistance();
        }
        Input.AccelerometerManager.Instance?.SetCalibrationAngle();
        // The map, its traffic and the truck are all there now: room for every collider and renderer, so neither the
        // physics nor the view test grows an array as cells of props stream in while driving.
        Quellary.Engine.Physics.PhysicsWorld.Of(SceneObject.Scene).ReserveForScene();
        Quellary.Engine.Rendering.RendererVisibility.ReserveForScene(SceneObject.Scene);
        yield return null;
        SetVehicleMode(true);
        if (Cameras.CameraManager.Instance is { } camera)
        {
            camera.SetCameraAngle(camera.CameraAngle, false);
            camera.SetInitialCamera(record?.Camera3rdPersonTransform);
        }
        if (ShouldAskControlSelection())
        {
            screens.SetScreen(ScreenManager.ScreenType.ControlSelect, true);
        }
        if (AlwaysAskVehicleSelection)
        {
            screens.SetScreen(ScreenManager.ScreenType.BikeSelect, true);
            SetPausedState(true);
        }
        else
        {
            screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        }
    }

    private bool ShouldAskControlSelection()
    {
        if (AlwaysAskControlSelection)
        {
            return Input.InputManager.Instance is not { IsControllerActive: true };
        }
        return AskControlSelectionFirstLaunch && !Saves.PlayerAnalytics.HasSelectedControls;
    }
}
