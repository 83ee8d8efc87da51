/*
 * Maps a button's action type to calls on the game's managers. CallEvent is the way in: it calls
 * RunAction, a single switch over ButtonActionType, and gives the haptic pulse only if that
 * returns true. The game and screen managers must both exist or nothing runs; most other managers
 * are reached through null-conditional calls, so a missing one turns its step into a silent no-op
 * and the press still counts as handled. Choosing controls, starting a map and toggling the siren
 * take several ordered steps and sit in helper methods.
 */
using Quellary.Game.Input;
using Quellary.Game.Persistence;

namespace Quellary.Game.Flow;

public sealed partial class ButtonHandler
{
    /// <summary>The credits of the about dialog.</summary>
    public const string AboutText =
        "[FFFF00]Quellary[-]\n开着消防车和卡车在开放地图上行驶，完成运输和灭火工作。\nDrive fire engines and trucks, haul cargo and put out fires.\n\n制作：Quellary 团队";

    public const string CargoLoadedMessage = "Cargo Loaded!";

    public const string ChangeVehicleDuringJobQuestion = "更换车辆将退出当前的工作，您确定要继续吗?";

    public const string TouchOnlyToast = "你只能在触摸模式下改变控制!";

    /// <summary>Runs the action of <see cref="ButtonActionType"/>, then the haptic pulse.</summary>
    public void CallEvent()
    {
        // RunAction stands first so that the action runs even with haptics switched off; the other
        // order would skip it.
        if (RunAction() && DoHapticFeedback)
        {
            JarLoader.DoHapticFeedback(1);
        }
    }

    /// <summary>Runs the action; false for an action this build does not know, which gets no pulse.</summary>
    private bool RunAction()
    {
        var game = GameManager.Instance;
        var screens = ScreenManager.Instance;
        if (game is null || screens is null)
        {
            Log.Warning($"Button {ButtonActionType} pressed before the game managers exist; ignored.");
            return false;
        }
        switch (ButtonActionType)
        {
            case ButtonType.GoMainMenu:
                game.CleanupLevel();
                screens.SetScreen(ScreenManager.ScreenType.Menu, true);
                game.Player?.ForceDisableHose();
                break;
            case ButtonType.MoreGames:
                game.OpenMoreGamesLink();
                break;
            case ButtonType.PauseGame:
                ShowAdvertOnPlay();
                screens.SetScreen(ScreenManager.ScreenType.Pause, true);
                game.SetPausedState(true);
                break;
            case ButtonType.UnPauseGame:
                // The tilt calibration and the sensitivity bar are dealt with before the paused
                // state is cleared, so play resumes only with the last call.
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
                AccelerometerManager.Instance?.SetCalibrationAngle();
                SensitivityBarHandler.Instance?.OnProgressBarFinished();
                game.SetPausedState(false);
                break;
            case ButtonType.PopupMessageYesButton:
                MessagePopupManager.Instance?.OnYesClick();
                break;
            case ButtonType.PopupMessageNoButton:
                MessagePopupManager.Instance?.OnNoClick();
                break;
            case ButtonType.BackscreenQuit:
                Engine.Application.Quit();
                break;
            case ButtonType.BackscreenResume:
                game.SetBackscreenState(false);
                break;
            case ButtonType.BackscreenRate:
                game.OpenRateLink();
                break;
            case ButtonType.SelectJoystickControls:
                SelectControls(game, screens, GameManager.ControlMethods.Joystick);
                break;
            case ButtonType.SelectTiltControls:
                SelectControls(game, screens, GameManager.ControlMethods.Tilt);
                break;
            case ButtonType.ChangeControls:
                // The advert is requested before ChangeControls decides, so it is also requested
                // for a gamepad player who is then turned away.
                ShowAdvertOnPlay();
                ChangeControls(screens);
                break;
            case ButtonType.StartGameMap1:
                ShowAdvertOnPlay();
                // Map ids count from zero, so the button for map 1 passes 0.
                StartMap(game, 0);
                break;
            case ButtonType.StartGameMap2:
                StartMap(game, 1);
                break;
            case ButtonType.GoLevelSelect:
                screens.SetScreen(ScreenManager.ScreenType.LevelSelect, true);
                break;
            case ButtonType.ShowAboutDialog:
                MessagePopupManager.Instance?.ShowMessage("关于", AboutText);
                break;
            case ButtonType.OpenSettings:
                Settings.SettingsScreen.Instance?.Open();
                break;
            case ButtonType.ToggleHandedMode:
                game.ToggleHandedMode();
                break;
            case ButtonType.PublisherPolicy:
                // The host opens the policy page; when TryCall returns false the press is only
                // logged, and it still counts as handled.
                if (!Engine.Host.TryCall("Policy"))
                {
                    Log.Info("接口：Policy()没有实现");
                }
                break;
            case ButtonType.NextCameraAngle:
                Cameras.CameraManager.Instance?.NextCameraAngle();
                break;
            case ButtonType.FlipVehicle:
                GameManager.ResetTruck();
                break;
            // One offer card serves both kinds of job; the clock never puts two offers up at once.
            case ButtonType.AcceptMission:
                ShowAdvertOnPlay();
                // The pattern fails both for a missing fire manager and for one with no offer up,
                // and in either case the press goes to the cargo manager.
                if (Missions.FireMissionManager.Instance is { IsMissionPrompted: true } fireOffer)
                {
                    fireOffer.AcceptMission();
                }
                else
                {
                    Missions.CargoMissionManager.Instance?.AcceptMission();
                }
                break;
            case ButtonType.DeclineMission:
                ShowAdvertOnPlay();
                // Same routing as for accepting, so both buttons of the card reach the same
                // manager.
                if (Missions.FireMissionManager.Instance is { IsMissionPrompted: true } fireDecline)
                {
                    fireDecline.DeclineMission();
                }
                else
                {
                    Missions.CargoMissionManager.Instance?.DeclineMission();
                }
                break;
            case ButtonType.ToggleForklift:
                Missions.CargoMissionManager.Instance?.goToForklift();
                break;
            case ButtonType.SelectBike1:
            case ButtonType.SelectBike2:
            case ButtonType.SelectBike3:
            case ButtonType.SelectBike4:
                ShowAdvertOnPlay();
                // Subtracting the first bike type gives a zero-based vehicle index: SelectBike3 is
                // 24, and 24 - 22 = 2.
                Vehicles.VehicleManager.Instance?.OnVehicleChanged(ButtonActionType - ButtonType.SelectBike1, true);
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
                game.SetPausedState(false);
                break;
            case ButtonType.ShowBikeSelect:
                // A running job is not dropped without asking: the popup gets one callback for
                // quitting to the vehicle choice and one for carrying on, and the break skips the
                // screen change and the pause below.
                if (GameManager.IsJobRunning)
                {
                    MessagePopupManager.Instance?.ShowMessage(GameManager.JobNoticeTitle, ChangeVehicleDuringJobQuestion, game.quitToBikeSelect, game.continueMission);
                    break;
                }
                screens.SetScreen(ScreenManager.ScreenType.BikeSelect, false);
                game.SetPausedState(true);
                break;
            case ButtonType.DoRefuel:
                Vehicles.RefuelingButton.Instance?.RefuelButtonClick();
                break;
            case ButtonType.ToggleSiren:
                ToggleSiren();
                break;
            case ButtonType.ExitVehicle:
                game.SetVehicleMode(false);
                break;
            case ButtonType.EnterVehicle:
                game.SetVehicleMode(true);
                break;
            case ButtonType.ToggleSpecialAction:
                Vehicles.VehicleManager.Instance?.ToggleSpecialAction();
                break;
            case ButtonType.RepairTrailer:
                // The flashing is switched off even when there is no vehicle manager to reset the
                // trailer.
                game.SetIngameRepairTrailerButtonFlashState(false);
                Vehicles.VehicleManager.Instance?.ResetTrailer(true, null);
                break;
            case ButtonType.UnlinkTrailer:
                Vehicles.VehicleManager.Instance?.UnlinkTrailer(true);
                break;
            case ButtonType.RespawnTrailerItems:
                Vehicles.VehicleManager.Instance?.RespawnTrailerItems(null);
                IngameMessageManager.Instance?.ShowMessage(CargoLoadedMessage, 2f, 1f, false);
                break;
            case ButtonType.ToggleTrailer:
                Vehicles.VehicleManager.Instance?.ToggleTrailer(false, null);
                break;
            case ButtonType.ToggleHose:
                game.Player?.ToggleHose();
                break;
            case ButtonType.raiseLowerForklift:
                Vehicles.VehicleManager.Instance?.forklift?.toggleForklift(false);
                break;
            // These types have enum values but no action here; returning false keeps them from
            // giving a pulse.
            case ButtonType.ResetVehiclePosition:
            case ButtonType.ToggleSirenStinger:
            case ButtonType.ToggleSirenWail:
            case ButtonType.ToggleSirenYelp:
            case ButtonType.ToggleSirenOff:
                Log.Info("Unknown button action!");
                return false;
            default:
                // Reached only by a value with no case above, such as a member newly added to
                // ButtonType without one.
                Log.Warning($"Button action {ButtonActionType} is not available in this build yet.");
                return false;
        }
        return true;
    }

    /// <summary>
    /// Applies the control method to the running game, stores it if there is a save manager, then
    /// returns to play. The joystick and tilt buttons both come here, so the calibration runs for
    /// either method, and it runs before the pause is lifted.
    /// </summary>
    private static void SelectControls(GameManager game, ScreenManager screens, GameManager.ControlMethods method)
    {
        game.SetControlMethod(method);
        if (SaveDataManager.Instance is { } saves)
        {
            saves.PlayerAnalytics.HasSelectedControls = true;
            // The choice is saved as the enum's number, so renumbering ControlMethods would change
            // what existing saves mean.
            saves.PlayerSettings.ControlMethod = (int)method;
            saves.SaveData();
        }
        screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        AccelerometerManager.Instance?.SetCalibrationAngle();
        game.SetPausedState(false);
    }

    /// <summary>The control options can be changed by touch only; a gamepad player is told so.</summary>
    private static void ChangeControls(ScreenManager screens)
    {
        if (InputManager.Instance is { IsControllerActive: true } input)
        {
            JarLoader.DisplayToastMessage(TouchOnlyToast);
            // The keyboard counts as a controller here. The match is case-sensitive, and without a
            // main controller the player gets the toast alone.
            if (input.MainController is { } main && main.RefName.Contains("keyboard", StringComparison.Ordinal))
            {
                input.ShowKeyboardControlHelpPopup();
            }
            return;
        }
        screens.SetScreen(ScreenManager.ScreenType.ControlSelectAdvanced, true);
    }

    /// <summary>
    /// The map is set before the saved vehicle is loaded, and the game is entered last, once both
    /// choices are in place. A missing vehicle manager skips only the middle step.
    /// </summary>
    private static void StartMap(GameManager game, int mapID)
    {
        game.SetMap(mapID);
        Vehicles.VehicleManager.Instance?.LoadSavedVehicleSelection();
        game.EnterGame();
    }

    /// <summary>
    /// Switches the siren of a vehicle that has one; otherwise sets the siren type to None and
    /// tells the player. Without a vehicle manager it changes nothing, though RunAction still
    /// reports the press as handled.
    /// </summary>
    private void ToggleSiren()
    {
        if (Vehicles.VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        if (vehicles.HasActiveVehicleGotSiren())
        {
            vehicles.ToggleSiren();
        }
        else
        {
            vehicles.ChangeSirenType(Vehicles.VehicleManager.SirenTypes.None);
            MessagePopupManager.Instance?.ShowMessage("车辆没有安装警报器!", "这辆车没有警报器!");
        }
        // The siren state is read after the switch, so the button shows the new state: full
        // opacity when on, 0.75 when off. A button without a widget on its object skips this.
        if (GetComponent<Engine.UI.Widget>() is { } widget)
        {
            widget.Alpha = vehicles.IsActiveVehicleSirenOn() ? 1f : 0.75f;
        }
    }
}
