/*
 * Builds the in-game HUD and the message popup under the given parents and returns their pieces as
 * HudParts and PopupParts for other code to drive. Alternative layouts are all created up front,
 * and those not in use at the start are switched off. The starting state is therefore right-handed
 * touch play with button controls, inside a vehicle, with no popup shown.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using static Quellary.Flow.ButtonHandler;

namespace Quellary.Scenes;

public static partial class GameSceneBuilder
{
    private static HudParts BuildHud(UiFactory ui, Transform ingame)
    {
        var strip = ui.Panel("MessageStrip", ingame, new Vector2(0f, 290f), new Vector2(760f, 64f), new Color(0.05f, 0.07f, 0.11f, 0.8f));
        var icon = ui.Icon("MessageIcon", strip.Transform, new Vector2(-340f, 0f), "checkmark", 40f, Color.White);
        var message = ui.Label("MessageLabel", strip.Transform, new Vector2(20f, 0f), "", 28f, width: 680f);

        var readouts = ui.Panel("Readouts", ingame, new Vector2(-500f, -300f), new Vector2(260f, 96f), new Color(0.05f, 0.07f, 0.11f, 0.7f));
        var speed = ui.Label("SpeedLabel", readouts.Transform, new Vector2(0f, 18f), "[b]Speed:[/b] 0 mph", 30f, TextAlignment.Left, 230f);
        var siren = ui.Label("SirenLabel", readouts.Transform, new Vector2(0f, -22f), "None", 24f, TextAlignment.Left, 230f);
        siren.Color = UiFactory.MutedText;

        var touch = ui.Group("TouchControls", ingame);
        var buttonControls = ui.Group("ButtonControlsContainer", touch.Transform);
        var tiltControls = ui.Group("TiltControlsContainer", touch.Transform);
        tiltControls.SetActive(false);

        var controller = ui.Group("ControllerHints", ingame, new Vector2(0f, -320f));
        ui.Label("Hints", controller.Transform, Vector2.Zero,
            "[[c]Y[/c]] get out 下车    [[c]X[/c]] camera 视角    [[c]B[/c]] siren 警报", 24f, width: 1000f);
        controller.SetActive(false);

        // Both HandedButtons calls append to these lists, so each ends up with two objects, the
        // right-hand one first. Code that switches between driving and walking can then treat both
        // hands alike.
        var vehicleUi = new List<SceneObject>();
        var walkingUi = new List<SceneObject>();
        // The factor mirrors the x positions: 1 puts the pause button at x 585, -1 at x -585.
        var right = HandedButtons(ui, ingame, "RightHanded", 1f, vehicleUi, walkingUi);
        var left = HandedButtons(ui, ingame, "LeftHanded", -1f, vehicleUi, walkingUi);
        left.SetActive(false);

        return new HudParts(strip, message, icon, speed, siren, buttonControls, tiltControls, vehicleUi, walkingUi,
            [touch], [controller], [right], [left]);
    }

    /// <summary>The pause and get-in/out buttons, on the side of the player's thumb.</summary>
    private static SceneObject HandedButtons(UiFactory ui, Transform ingame, string name, float side,
        List<SceneObject> vehicleUi, List<SceneObject> walkingUi)
    {
        var group = ui.Group(name, ingame);
        ui.Button(name + "Pause", group.Transform, new Vector2(side * 585f, 310f), new Vector2(84f, 84f), "", ButtonType.PauseGame,
            new Color(0.1f, 0.12f, 0.18f, 0.85f), icon: "pause");
        var exit = ui.Button(name + "Exit", group.Transform, new Vector2(side * 540f, -120f), new Vector2(180f, 70f), "Get out  下车",
            ButtonType.ExitVehicle, new Color(0.1f, 0.12f, 0.18f, 0.85f), 22f);
        // Shares its position and size with the exit button, so only one of the two should be
        // active at a time. This one starts hidden because the HUD starts in its vehicle state.
        var enter = ui.Button(name + "Enter", group.Transform, new Vector2(side * 540f, -120f), new Vector2(180f, 70f), "Get in  上车",
            ButtonType.EnterVehicle, Color.FromBytes(0x2E, 0xA0, 0x4F), 22f);
        enter.SceneObject.SetActive(false);
        vehicleUi.Add(exit.SceneObject);
        walkingUi.Add(enter.SceneObject);
        return group;
    }

    private static PopupParts BuildPopup(UiFactory ui, Transform uiRoot)
    {
        // The backdrop has the full reference size, and the card with its labels and buttons sits
        // below it, so switching this one object shows or hides the whole popup.
        var container = ui.Panel("Popup", uiRoot, Vector2.Zero, UiRoot.ReferenceSize, new Color(0f, 0f, 0f, 0.55f), roundness: 0f);
        var card = ui.Panel("Card", container.Transform, Vector2.Zero, new Vector2(820f, 400f), UiFactory.CardColour);
        var title = ui.Label("Title", card.Transform, new Vector2(0f, 140f), "", 38f, width: 780f);
        var body = ui.Label("Body", card.Transform, new Vector2(0f, 30f), "", 24f, width: 760f);
        var yes = ui.Button("Yes", card.Transform, new Vector2(-150f, -140f), DialogButton, "Yes", ButtonType.PopupMessageYesButton,
            Color.FromBytes(0x2E, 0xA0, 0x4F));
        var no = ui.Button("No", card.Transform, new Vector2(150f, -140f), DialogButton, "No", ButtonType.PopupMessageNoButton,
            UiFactory.DangerColour);
        // Centred between the places of Yes and No, for messages with a single answer. It uses the
        // Yes action, so one handler serves both. All three buttons are returned separately so
        // that the popup's owner can choose which to show.
        var ok = ui.Button("Ok", card.Transform, new Vector2(0f, -140f), DialogButton, "Ok", ButtonType.PopupMessageYesButton);
        container.SceneObject.SetActive(false);
        return new PopupParts(container.SceneObject, title, body, yes.SceneObject, no.SceneObject, ok.SceneObject,
            CaptionOf(yes), CaptionOf(no), CaptionOf(ok));
    }

    /// <summary>
    /// Relies on the caption being the button's last child, so a child added after it would break
    /// the lookup. A button with no children throws here, and a last child without a Label gives
    /// null despite the non-null return type.
    /// </summary>
    private static Label CaptionOf(Component button) =>
        button.SceneObject.Transform.Children[^1].SceneObject.GetComponent<Label>()!;
}
