using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Missions;
using Quellary.Game.Vehicles;
using static Quellary.Game.Flow.ButtonHandler;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    private static readonly Color JobPanelColour = new(0.05f, 0.07f, 0.11f, 0.82f);
    private static readonly Color JobAccent = Color.FromBytes(0xFF, 0xAA, 0x11);

    /// <summary>First-time hints by tutorial id, for touch play and for pad or keyboard play.</summary>
    private static readonly (string Touch, string Controller)[] JobTutorials =
    [
        ("New job! Tap Accept to take it\n新工作：点击接受", "New job! Press the accept key shown\n新工作：按键接受"),
        ("Lined up: tap the hitch button, or fetch the forklift\n挂上拖车", "Lined up: hitch with [[c]T[/c]] or the left stick\n挂上拖车"),
        ("Aim the hose at the fire and turn the water on\n对准火，打开水龙头", "Aim the hose at the fire and turn the water on\n对准火，打开水龙头"),
        ("Job done! The next offer comes soon\n工作完成", "Job done! The next offer comes soon\n工作完成"),
        ("Job failed. Another offer comes soon\n任务失败", "Job failed. Another offer comes soon\n任务失败"),
        ("Lift the cargo with the fork onto the trailer\n用叉车装货", "Lift the cargo with the fork onto the trailer\n用叉车装货"),
    ];

    /// <summary>The tutorials a player sees out of the truck: aiming the hose, and a job's end, kept until he is back in.</summary>
    private static readonly int[] OnFootTutorials = [2, 3, 4];

    /// <summary>The shared offer clock, the cargo job manager and its HUD: offer card, time, GPS arrow, brief, tutorials, forklift buttons.</summary>
    private static void BuildCargoJobs(UiFactory ui, ScreenSet screens, GameManager game)
    {
        var ingame = screens.Ingame.Transform;
        var managers = game.SceneObject;
        managers.AddComponent<JobOfferSchedule>();

        // Narrow enough to sit between the tank read-outs and the exit button, under the miles.
        var offer = ui.Panel("MissionPrompt", ingame, new Vector2(0f, 72f), new Vector2(580f, 92f), JobPanelColour);
        var offerTexts = CargoMissionManager.OfferTexts.Append(CargoMissionManager.LocalDeliveryOffer)
            .Select(text => ui.Label("MissionPromptLabel", offer.Transform, new Vector2(0f, 20f), text, 20f, width: 560f)).ToList();
        var offerIcon = ui.Icon("MissionPromptIcon", offer.Transform, new Vector2(-250f, -22f), CargoMissionManager.OfferIcon, 32f, Color.White);
        OfferButton(ui, game, offer.Transform, "AcceptMission", new Vector2(-90f, -22f), "Accept  接受", ButtonType.AcceptMission,
            ControllerPrompt.ButtonAction.AcceptMission, Color.FromBytes(0x2E, 0xA0, 0x4F));
        OfferButton(ui, game, offer.Transform, "DeclineMission", new Vector2(130f, -22f), "Decline  拒绝", ButtonType.DeclineMission,
            ControllerPrompt.ButtonAction.DeclineMission, UiFactory.DangerColour);
        offer.SceneObject.SetActive(false);

        var time = ui.Panel("MissionTime", ingame, new Vector2(300f, 110f), new Vector2(200f, 36f), JobPanelColour);
        var timeLabel = ui.Label("MissionTimeLabel", time.Transform, new Vector2(-52f, 0f), "00:00", 24f, width: 80f);
        var timeBar = ui.Bar<ProgressBar>("MissionTimeBar", time.Transform, new Vector2(40f, 0f), new Vector2(100f, 10f),
            new Color(0f, 0f, 0f, 0.5f), JobAccent);
        time.SceneObject.SetActive(false);

        var arrowGroup = ui.Group("MissionArrow", ingame, new Vector2(300f, 190f));
        var arrow = ui.Icon("MissionArrowIcon", arrowGroup.Transform, new Vector2(0f, 15f), "gps_arrow", 58f, JobAccent);
        // Clear of the arrow however it is turned: its corners sweep a circle of half its diagonal.
        var distance = ui.Label("MissionDistanceLabel", arrowGroup.Transform, new Vector2(0f, -44f), "0.0m", 22f, width: 120f);
        arrowGroup.SetActive(false);

        var brief = ui.Panel("MissionBrief", ingame, new Vector2(0f, 95f), new Vector2(380f, 36f), JobPanelColour);
        var briefLabel = ui.Label("MissionBriefLabel", brief.Transform, Vector2.Zero, "", 24f, width: 360f);
        brief.SceneObject.SetActive(false);

        var touchTutorials = new List<SceneObject>();
        var controllerTutorials = new List<SceneObject>();
        for (var id = 0; id < JobTutorials.Length; id++)
        {
            var onFoot = OnFootTutorials.Contains(id);
            touchTutorials.Add(TutorialPanel(ui, ingame, $"JobTutorialTouch {id}", JobTutorials[id].Touch, onFoot));
            controllerTutorials.Add(TutorialPanel(ui, ingame, $"JobTutorialController {id}", JobTutorials[id].Controller, onFoot));
        }

        var forkliftButton = ui.Group("ForkliftButton", ingame, new Vector2(-230f, 130f));
        var toForklift = ui.Button("ToggleForkliftButton", forkliftButton.Transform, Vector2.Zero, new Vector2(76f, 76f), "",
            ButtonType.ToggleForklift, ControlColour, icon: "forklift");
        toForklift.SceneObject.SetActive(false);
        game.VehicleModeUI.Add(forkliftButton);
        if (managers.GetComponent<VehicleManager>() is { } vehicles)
        {
            vehicles.ToggleForkliftButton = toForklift.SceneObject;
        }

        var jobs = managers.AddComponent<CargoMissionManager>(m =>
        {
            m.MissionPromptContainer = offer.SceneObject;
            m.OfferLabels.AddRange(offerTexts);
            m.MissionPromptLabel = offerTexts[0];
            m.MissionPromptIcon = offerIcon;
            m.MissionTimeContainer = time.SceneObject;
            m.MissionTimeRemainingLabel = timeLabel;
            m.MissionTimeRemainingInner = timeBar;
            m.MissionArrowContainer = arrowGroup;
            m.MissionArrowTransform = arrow.Transform;
            m.MissionDistanceLabel = distance;
            m.MissionBriefContainer = brief.SceneObject;
            m.MissionBriefLabel = briefLabel;
            m.TutorialsTouch.AddRange(touchTutorials);
            m.TutorialsController.AddRange(controllerTutorials);
        });
        BuildJobSitesWithMaps(managers.Scene, jobs);
    }

    /// <summary>An offer button: a touch caption, and a pad caption that also answers the pad's shortcut.</summary>
    private static void OfferButton(UiFactory ui, GameManager game, Transform card, string name, Vector2 at, string caption,
        ButtonType action, ControllerPrompt.ButtonAction prompt, Color colour)
    {
        var button = ui.Button(name, card, at, new Vector2(200f, 36f), "", action, colour);
        var touch = ui.Label(name + "Caption", button.Transform, Vector2.Zero, caption, 20f, width: 190f);
        var pad = ui.Label(name + "Prompt", button.Transform, Vector2.Zero, caption, 20f, width: 190f);
        pad.SceneObject.AddComponent<ControllerPrompt>(p => p.Action = prompt);
        pad.SceneObject.SetActive(false);
        game.ControllerInputDisableObjects.Add(touch.SceneObject);
        game.ControllerInputEnableObjects.Add(pad.SceneObject);
    }

    /// <summary>
    /// A hint strip at the top, narrow enough to clear the GPS arrow at every turn of it; a tutorial never shows with
    /// another. Hints seen in the truck sit in the message band; those seen on foot sit under it, where the truck's
    /// read-outs are while driving, since a job's closing hint shows with the message that ends the job.
    /// </summary>
    private static SceneObject TutorialPanel(UiFactory ui, Transform ingame, string name, string text, bool onFoot)
    {
        var panel = ui.Panel(name, ingame, new Vector2(0f, onFoot ? 212f : 280f), new Vector2(500f, 64f), new Color(0.1f, 0.3f, 0.55f, 0.88f));
        ui.Label(name + "Text", panel.Transform, Vector2.Zero, text, 20f, width: 480f);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
