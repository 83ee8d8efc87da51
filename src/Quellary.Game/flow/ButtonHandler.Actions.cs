/*
 * Carries out the action assigned to a UI button. CallEvent fetches the game and screen managers,
 * gives up with a warning if either is missing, and otherwise switches on ButtonActionType. The
 * cases hold little logic: they pass the work to the managers, the popup or the host, and the two
 * map buttons share StartMap.
 */
namespace Quellary.Flow;

public sealed partial class ButtonHandler
{
    /// <summary>The credits of the about dialog.</summary>
    public const string AboutText =
        "[FFFF00]Quellary[-]\n开着消防车和卡车在开放地图上行驶，完成运输和灭火工作。\nDrive fire engines and trucks, haul cargo and put out fires.\n\n制作：Quellary 团队";

    /// <summary>Runs the action of <see cref="ButtonActionType"/>.</summary>
    public void CallEvent()
    {
        var game = GameManager.Instance;
        var screens = ScreenManager.Instance;
        // Both managers are checked once here so that the cases can use them without null tests.
        // The check covers every action, so even quitting, which uses neither manager, is ignored
        // until both exist.
        if (game is null || screens is null)
        {
            Log.Warning($"Button {ButtonActionType} pressed before the game managers exist; ignored.");
            return;
        }
        switch (ButtonActionType)
        {
            case ButtonType.GoMainMenu:
                game.CleanupLevel();
                screens.SetScreen(ScreenManager.ScreenType.Menu, true);
                break;
            case ButtonType.MoreGames:
                game.OpenMoreGamesLink();
                break;
            case ButtonType.PauseGame:
                ShowAdvertOnPlay();
                screens.SetScreen(ScreenManager.ScreenType.Pause, true);
                // The pause screen and the paused state are set as a pair, and UnPauseGame
                // reverses both. Changing only one would leave a pause screen over a running game
                // or a frozen game with no pause screen.
                game.SetPausedState(true);
                break;
            case ButtonType.UnPauseGame:
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
                game.SetPausedState(false);
                break;
            case ButtonType.PopupMessageYesButton:
                // The popup's Ok button carries this same action type, so a press on Ok is also
                // answered by OnYesClick.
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
            case ButtonType.StartGameMap1:
                ShowAdvertOnPlay();
                // Button names count maps from 1 while map IDs count from 0, so StartGameMap1
                // starts map 0 and StartGameMap2 starts map 1.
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
            case ButtonType.ToggleHandedMode:
                game.ToggleHandedMode();
                break;
            case ButtonType.PublisherPolicy:
                // A false result is only logged; the player sees no message from here.
                if (!Engine.Host.TryCall("Policy"))
                {
                    Log.Info("接口：Policy()没有实现");
                }
                break;
            case ButtonType.ExitVehicle:
                game.SetVehicleMode(false);
                break;
            case ButtonType.EnterVehicle:
                game.SetVehicleMode(true);
                break;
            // These actions are listed so that they log at info level and do nothing; without the
            // labels they would fall to the default case and log a warning.
            case ButtonType.ResetVehiclePosition:
            case ButtonType.ToggleSirenStinger:
            case ButtonType.ToggleSirenWail:
            case ButtonType.ToggleSirenYelp:
            case ButtonType.ToggleSirenOff:
                Log.Info("Unknown button action!");
                return;
            default:
                Log.Warning($"Button action {ButtonActionType} is not available in this build yet.");
                return;
        }
    }

    private static void StartMap(GameManager game, int mapID)
    {
        // EnterGame takes no map argument, so the map must be chosen before it is called.
        game.SetMap(mapID);
        game.EnterGame();
    }
}
