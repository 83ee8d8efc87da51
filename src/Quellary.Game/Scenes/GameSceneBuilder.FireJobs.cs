using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Missions;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The first-time hint at a fire site, where the cargo jobs have theirs for lining up with a trailer.</summary>
    private const string FireArrivedTutorial = "At the fire: park, get out and take the hose\n到达火场：下车拿水管";

    /// <summary>The fire job manager, after the cargo jobs: it takes the next turn on their offer clock and shares their offer card and job read-outs.</summary>
    /// <remarks>
    /// The card's accept and decline buttons answer whichever kind of job has an offer on screen, and only one can (the
    /// clock offers only while every kind is idle). The tutorials are the cargo jobs' panels but for the arrival hint.
    /// </remarks>
    private static void BuildFireJobs(UiFactory ui, ScreenSet screens, GameManager game)
    {
        var managers = game.SceneObject;
        if (managers.GetComponent<CargoMissionManager>() is not { } cargo)
        {
            return;
        }
        var ingame = screens.Ingame.Transform;
        if (cargo.MissionPromptContainer is { } card)
        {
            // Laid out once beside the cargo offers' texts; showing an offer turns on only its own.
            cargo.OfferLabels.Add(ui.Label("MissionPromptLabel", card.Transform, new System.Numerics.Vector2(0f, 20f), FireMissionManager.OfferText, 20f, width: 560f));
        }
        var arrivedTouch = TutorialPanel(ui, ingame, "FireTutorialTouch 1", FireArrivedTutorial, onFoot: false);
        var arrivedController = TutorialPanel(ui, ingame, "FireTutorialController 1", FireArrivedTutorial, onFoot: false);
        managers.AddComponent<FireMissionManager>(m =>
        {
            m.MissionPromptContainer = cargo.MissionPromptContainer;
            m.MissionPromptLabel = cargo.MissionPromptLabel;
            m.OfferLabels = cargo.OfferLabels;
            m.MissionPromptIcon = cargo.MissionPromptIcon;
            m.MissionTimeContainer = cargo.MissionTimeContainer;
            m.MissionTimeRemainingLabel = cargo.MissionTimeRemainingLabel;
            m.MissionTimeRemainingInner = cargo.MissionTimeRemainingInner;
            m.MissionArrowContainer = cargo.MissionArrowContainer;
            m.MissionArrowTransform = cargo.MissionArrowTransform;
            m.MissionDistanceLabel = cargo.MissionDistanceLabel;
            m.MissionBriefContainer = cargo.MissionBriefContainer;
            m.MissionBriefLabel = cargo.MissionBriefLabel;
            m.TutorialsTouch.AddRange(FireTutorials(cargo.TutorialsTouch, arrivedTouch));
            m.TutorialsController.AddRange(FireTutorials(cargo.TutorialsController, arrivedController));
        });
    }

    /// <summary>Tutorials 0 to 4 of the fire jobs: offer, arrived, hose off, completed, failed.</summary>
    private static IEnumerable<SceneObject> FireTutorials(List<SceneObject> cargo, SceneObject arrived) =>
        [cargo[0], arrived, cargo[2], cargo[3], cargo[4]];
}
