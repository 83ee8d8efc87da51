/*
 * Switches the game between its layouts: tilt or button controls, touch or controller objects,
 * right or left hand, driving or on foot. The switches mostly turn paired lists of scene objects
 * on and off through SetAll. SetTouchUIMode ends in SetControlMethod with the saved choice, and
 * ToggleHandedMode goes through SetHandedMode as a user action. SetVehicleMode does the most: it
 * may refuse, and otherwise it updates UI, camera, player, rope, sound, traffic and hose in an
 * order that matters.
 */
using Quellary.Game.Audio;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Persistence;

namespace Quellary.Game.Flow;

public sealed partial class GameManager
{
    public void SetControlMethod(ControlMethods inMethod)
    {
        // The choice is recorded even while a controller is active, but the touch containers are
        // then left as they are. Nothing is written to the save data here.
        SelectedControlMethod = inMethod;
        var input = Input.InputManager.Instance;
        if (input is null || !input.IsControllerActive)
        {
            var tilt = inMethod == ControlMethods.Tilt;
            TiltControlsContainer?.SetActive(tilt);
            ButtonControlsContainer?.SetActive(!tilt);
        }
        Screens.HideScreen(ScreenManager.ScreenType.ControlSelect);
    }

    public void SetTouchUIMode()
    {
        SetAll(ControllerInputDisableObjects, true);
        SetAll(ControllerInputEnableObjects, false);
        // The controller must already count as inactive at this point; otherwise the saved choice
        // is recorded but neither control container is switched.
        SetControlMethod((ControlMethods)Saves.PlayerSettings.ControlMethod);
    }

    public void SetControllerUIMode()
    {
        SetAll(ControllerInputDisableObjects, false);
        SetAll(ControllerInputEnableObjects, true);
    }

    public void SetHandedMode(bool wantRightHandedMode, bool isUserAction)
    {
        IsRightHandedMode = wantRightHandedMode;
        SetAll(RightHandedObjects, wantRightHandedMode);
        // The left-hand list is applied second, so an object placed in both lists ends up in the
        // left-hand state.
        SetAll(LeftHandedObjects, !wantRightHandedMode);
        if (HandedModeLabel is not null)
        {
            // The label offers the opposite side: in right-handed mode it reads "Switch to left
            // handed mode".
            HandedModeLabel.Text = "Switch to " + (wantRightHandedMode ? "left" : "right") + " handed mode";
        }
        if (isUserAction)
        {
            Saves.PlayerSettings.IsRightHanded = wantRightHandedMode;
            Saves.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        }
    }

    public void ToggleHandedMode() => SetHandedMode(!IsRightHandedMode, true);

    /// <summary>Gets into (true) or out of (false) the active truck; a blocked driver door keeps the player in.</summary>
    public void SetVehicleMode(bool wantVehicleMode)
    {
        var vehicles = Vehicles.VehicleManager.Instance;
        // The id is checked before the record is fetched. Without a valid truck both record and
        // exit are null, so the door check is skipped and the mode still changes.
        var record = vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId) ? vehicles.GetActiveVehicle() : null;
        var exit = record?.ExitTransform;
        // Tested before any state changes, so a refused exit leaves the mode, UI, camera and
        // player untouched.
        if (!wantVehicleMode && Player is { } walker && exit is not null && !walker.CanSpawnAtPosition(exit.Position))
        {
            IngameMessageManager.Instance?.ShowMessage(DoorBlockedMessage, 5f, 1f, false);
            return;
        }
        IsInVehicleMode = wantVehicleMode;
        SetAll(VehicleModeUI, wantVehicleMode);
        SetAll(WalkingModeUI, !wantVehicleMode);
        Cameras.CameraManager.Instance?.SetCameraMode(wantVehicleMode ? Cameras.CameraMode.IngameDriving : Cameras.CameraMode.IngameWalking);
        if (Player is { } player)
        {
            // The player is placed at the door before he is activated, so he does not come alive
            // at his previous spot.
            if (exit is not null)
            {
                player.SetSpawnPosition(exit.Position, exit.Forward);
            }
            player.SceneObject.SetActive(!wantVehicleMode);
        }
        // After the firefighter is placed: the rope's nodes run out from the truck to where he stands.
        Trailers.RopeHandler.Instance?.SetAttached(!wantVehicleMode);
        // Read after the player has been placed, so getting out uses his new position. Getting in
        // uses the truck's container, and this object's own position is the fallback for both.
        var position = wantVehicleMode
            ? record?.Container?.Transform.Position ?? Transform.Position
            : Player?.GetCameraPosition() ?? Transform.Position;
        SoundManager.Instance?.PlaySound(
            wantVehicleMode ? SoundManager.SoundList.EnterVehicle : SoundManager.SoundList.ExitVehicle,
            position, 1f, 1f, false);
        // The walker's camera is monitored by traffic only while he is on foot, so it is added on
        // getting out and removed on getting in.
        if (Traffic.TrafficLaneManager.Instance is { } traffic && Player?.CameraTransform is { } walkerCamera)
        {
            if (wantVehicleMode)
            {
                traffic.RemoveMonitoredTransform(walkerCamera);
            }
            else
            {
                traffic.AddMonitoredTransform(walkerCamera);
            }
        }
        Player?.ForceDisableHose();
    }

    public void SetIngameBikeSelectFlashState(bool isFlashing) => SetFlash(BikeSelectFlash, isFlashing);

    public void SetIngameRespawnButtonFlashState(bool isFlashing) => SetFlash(RespawnButtonFlash, isFlashing);

    /// <summary>Accepted and ignored: the unlink button does not flash.</summary>
    public void SetIngameUnlinkTrailerButtonFlashState(bool isFlashing)
    {
    }

    /// <summary>Accepted and ignored: the repair button does not flash.</summary>
    public void SetIngameRepairTrailerButtonFlashState(bool isFlashing)
    {
    }

    private static void SetFlash(Tweener? flash, bool isFlashing)
    {
        if (flash is null)
        {
            return;
        }
        if (isFlashing)
        {
            flash.Enabled = true;
            flash.PlayForward();
            return;
        }
        // Rewinding alone would leave the tween running, so it is also disabled; the widget is
        // then set to white whatever colour it had when the flash stopped.
        flash.ResetToBeginning();
        flash.Enabled = false;
        var widget = flash.SceneObject.GetComponent<Widget>();
        if (widget is not null)
        {
            widget.Color = Color.White;
        }
    }

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (var sceneObject in objects)
        {
            sceneObject.SetActive(active);
        }
    }
}
