/*
 * Assembles the game scene in steps as an iterator: the code between two yields runs only when the
 * caller asks for the next value, and the values rise from 0.2 to 0.9. Managers that need no
 * widgets are added first; the screens, HUD, popup, toast and maps follow, and come back as small
 * records of references. The later managers copy what they need out of those records, and the
 * vehicle and job builders then receive the finished GameManager. The caller must advance past the
 * last yield, because wiring, traffic and the start-up check come after it.
 */
using Quellary.Game.Audio;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Persistence;
using Quellary.Game.Publisher;
using Quellary.Game.Settings;
using Quellary.Game.Traffic;

namespace Quellary.Game.Scenes;

/// <summary>Turns the game's content into the scene: managers first, in the order start-up needs, then UI and maps.</summary>
/// <remarks>Creation order is script order; <see cref="StartUpOrder"/> says which managers must come before which, and the build checks it.</remarks>
public static partial class GameSceneBuilder
{
    /// <summary>
    /// Passed as a method group by QuellaryGame when no population is given, so its signature must
    /// keep matching that of the function For returns.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene) => Build(scene, TrafficLaneManager.PopulationTarget);

    /// <summary>The build with another traffic population: a benchmark's truck alone on the roads.</summary>
    public static Func<Scene, IEnumerable<float>> For(int trafficPopulation) => scene => Build(scene, trafficPopulation);

    public static IEnumerable<float> Build(Scene scene, int trafficPopulation)
    {
        var managers = scene.CreateObject("Managers");
        var saves = managers.AddComponent<SaveDataManager>();
        var screenManager = managers.AddComponent<ScreenManager>();
        // The lambda reads PlayerSettings when it is called, so a later change of the sound
        // setting counts without rewiring.
        SoundManager.CreateWithSources(managers).SoundEnabledSetting = () => saves.PlayerSettings.SoundEnabled;
        managers.AddComponent<InputManager>(input => input.ButtonMap.AddRange(ButtonMap.Rows()));
        managers.AddComponent<AccelerometerManager>();
        scene.CreateObject(GameSettings.ObjectName).AddComponent<GameSettings>();
        var adverts = scene.CreateObject(ZvADManager.ObjectName);
        adverts.AddComponent<ZvADManager>();
        adverts.AddComponent<ShowADManager>();
        yield return 0.2f;

        var ui = new UiFactory(scene);
        var uiRoot = ui.Group("UI Root", null);
        uiRoot.AddComponent<UiRoot>();
        var screens = BuildScreens(ui, uiRoot.Transform);
        // A root's place in the list is its screen type value: Loading is 0, Ingame 2 and
        // OutOfWater 10. Inserting a screen in the middle shifts those after it.
        screenManager.ScreenObj.AddRange(screens.InTypeOrder());
        yield return 0.5f;
        var hud = BuildHud(ui, screens.Ingame.Transform);
        var popup = BuildPopup(ui, uiRoot.Transform);
        var toast = BuildToast(ui, uiRoot.Transform);
        yield return 0.7f;
        var maps = BuildMaps(scene);
        RoadsCarryOnlyWheels(scene);
        ForkSkipsTheGround(scene);
        yield return 0.9f;

        // Added this late because the callbacks copy references from popup, toast, hud and maps.
        managers.AddComponent<MessagePopupManager>(p =>
        {
            p.Container = popup.Container;
            p.TitleLabel = popup.Title;
            p.BodyLabel = popup.Body;
            p.YesContainer = popup.Yes;
            p.NoContainer = popup.No;
            p.OkContainer = popup.Ok;
            p.YesLabel = popup.YesLabel;
            p.NoLabel = popup.NoLabel;
            p.OkLabel = popup.OkLabel;
        });
        managers.AddComponent<ToastOverlay>(t =>
        {
            t.Container = toast.Container;
            t.TextLabel = toast.Text;
        });
        managers.AddComponent<IngameMessageManager>(m =>
        {
            m.MessageContainer = hud.MessageStrip;
            m.MessageLabel = hud.MessageLabel;
            m.messageIcon = hud.MessageIcon;
        });
        managers.AddComponent<IngameLabelManager>(l =>
        {
            l.SpeedLabel = hud.SpeedLabel;
            l.SirenLabel = hud.SirenLabel;
        });
        var gameManager = managers.AddComponent<GameManager>(game =>
        {
            // MapObjects and SpawnPositions run in parallel: the same index means the same map in
            // both.
            game.MapObjects.AddRange(maps.Roots);
            game.SpawnPositions.AddRange(maps.SpawnPoints);
            game.ButtonControlsContainer = hud.ButtonControls;
            game.TiltControlsContainer = hud.TiltControls;
            game.AskControlSelectionFirstLaunch = true;
            game.VehicleModeUI.AddRange(hud.VehicleModeUI);
            game.WalkingModeUI.AddRange(hud.WalkingModeUI);
            game.ControllerInputDisableObjects.AddRange(hud.TouchOnly);
            game.ControllerInputEnableObjects.AddRange(hud.ControllerOnly);
            game.RightHandedObjects.AddRange(hud.RightHanded);
            game.LeftHandedObjects.AddRange(hud.LeftHanded);
            game.HandedModeLabel = screens.HandedModeLabel;
        });
        BuildVehicles(scene, ui, screens, gameManager);
        BuildCargoJobs(ui, screens, gameManager);
        BuildFireJobs(ui, screens, gameManager);
        BuildSettings(scene);
        // Set on the finished traffic object, so this number replaces whatever BuildTraffic left
        // there.
        BuildTraffic(scene).Population = trafficPopulation;
        PinHudToEdges(screens.Ingame.Transform);
        // Runs in the step after 0.9, once the builders above have added their objects.
        CheckStartUpOrder(scene);
    }
}
