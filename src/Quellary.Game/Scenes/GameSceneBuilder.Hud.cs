using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using static Quellary.Game.Flow.ButtonHandler;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    private static readonly Color ControlColour = new(0.1f, 0.12f, 0.18f, 0.85f);
    private static readonly Color GasColour = Color.FromBytes(0x2E, 0xA0, 0x4F, 0xE0);
    private static readonly Color BrakeColour = Color.FromBytes(0xC8, 0x3A, 0x2E, 0xE0);

    /// <summary>
    /// The read-outs stack down from here in the top middle of the view: the chase camera puts the truck in the lower
    /// middle, and the thumbs' controls hold the lower corners.
    /// </summary>
    private const float ReadoutsTop = 205f;

    /// <summary>The in-game HUD: message strip, read-outs, the touch controls of both methods and both hands, the pad hints.</summary>
    /// <remarks>
    /// Right-handed play puts the pedals and action buttons under the right thumb and steering under the left; the
    /// left-handed variants mirror them. Read-outs sit in the top middle, above the truck; the pad hints along the top edge.
    /// </remarks>
    private static HudParts BuildHud(UiFactory ui, Transform ingame)
    {
        DragArea(ui, ingame);
        var strip = ui.Panel("MessageStrip", ingame, new Vector2(0f, 280f), new Vector2(760f, 64f), new Color(0.05f, 0.07f, 0.11f, 0.8f));
        var icon = ui.Icon("MessageIcon", strip.Transform, new Vector2(-340f, 0f), "checkmark", 40f, Color.White);
        var message = ui.Label("MessageLabel", strip.Transform, new Vector2(20f, 0f), "", 28f, width: 680f);

        var readouts = ui.Panel("Readouts", ingame, new Vector2(0f, ReadoutsTop), new Vector2(260f, 70f), new Color(0.05f, 0.07f, 0.11f, 0.7f));
        var speed = ui.Label("SpeedLabel", readouts.Transform, new Vector2(0f, 14f), "[b]Speed:[/b] 0 mph", 30f, TextAlignment.Left, 230f);
        var siren = ui.Label("SirenLabel", readouts.Transform, new Vector2(0f, -18f), "None", 24f, TextAlignment.Left, 230f);
        siren.Color = UiFactory.MutedText;

        var rightHanded = new List<SceneObject>();
        var leftHanded = new List<SceneObject>();
        var touch = ui.Group("TouchControls", ingame);
        var driving = ui.Group("DrivingControls", touch.Transform);
        var buttonControls = ui.Group("ButtonControlsContainer", driving.Transform);
        var tiltControls = ui.Group("TiltControlsContainer", driving.Transform);
        var walking = ui.Group("WalkingControls", touch.Transform);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var hand = side > 0f ? rightHanded : leftHanded;
            hand.Add(JoystickControls(ui, buttonControls.Transform, side));
            hand.Add(TiltControls(ui, tiltControls.Transform, side));
            hand.Add(WalkingButtons(ui, walking.Transform, side));
        }
        tiltControls.SetActive(false);
        walking.SetActive(false);

        var (controller, sirenHint, hoseHint) = ControllerHints(ui, ingame);

        // The speed and siren box means nothing on foot, where the hose length takes its place.
        var vehicleUi = new List<SceneObject> { driving, sirenHint, readouts.SceneObject };
        var walkingUi = new List<SceneObject> { walking, hoseHint };
        rightHanded.Add(HandedButtons(ui, ingame, "RightHanded", 1f, vehicleUi, walkingUi));
        leftHanded.Add(HandedButtons(ui, ingame, "LeftHanded", -1f, vehicleUi, walkingUi));
        foreach (var left in leftHanded)
        {
            left.SetActive(false);
        }

        return new HudParts(strip, message, icon, speed, siren, buttonControls, tiltControls, vehicleUi, walkingUi,
            [touch], [controller], rightHanded, leftHanded);
    }

    /// <summary>
    /// Pins every HUD widget that stands on its own to the window edges it sits near, so on a window taller or wider
    /// than 16:9 the corner controls and the top read-outs keep their place at the edges.
    /// </summary>
    private static void PinHudToEdges(Transform hud)
    {
        var stack = new Stack<Transform>(hud.Children);
        while (stack.TryPop(out var node))
        {
            var sceneObject = node.SceneObject;
            if (sceneObject.GetComponent<Widget>() is null)
            {
                foreach (var child in node.Children)
                {
                    stack.Push(child);
                }
                continue;
            }
            if (sceneObject.GetComponent<CanvasFill>() is not null)
            {
                continue;
            }
            var at = hud.InverseTransformPoint(node.Position);
            sceneObject.AddComponent<EdgePin>(p => p.Edges = new Vector2(NearEdge(at.X, 200f), NearEdge(at.Y, 60f)));
        }
    }

    /// <summary>−1 or 1 for a coordinate more than <paramref name="middle"/> from the centre line, else 0.</summary>
    private static float NearEdge(float coordinate, float middle) => MathF.Abs(coordinate) > middle ? MathF.Sign(coordinate) : 0f;

    /// <summary>The joystick method: the stick steers and drives under one thumb, the pedals sit under the other.</summary>
    private static SceneObject JoystickControls(UiFactory ui, Transform parent, float side)
    {
        var group = ui.Group(side > 0f ? "JoystickRight" : "JoystickLeft", parent);
        Stick(ui, group.Transform, new Vector2(-side * 470f, -200f));
        Pedal(ui, group.Transform, "Gas", new Vector2(side * 545f, -190f), new Vector2(140f, 200f), "GAS",
            VehicleAccelButtonHandler.ButtonType.Accelerator, GasColour);
        Pedal(ui, group.Transform, "Brake", new Vector2(side * 385f, -230f), new Vector2(140f, 120f), "BRAKE",
            VehicleAccelButtonHandler.ButtonType.Break, BrakeColour);
        return group;
    }

    /// <summary>The tilt method: the device steers, so each thumb gets one pedal (gas under the leading hand).</summary>
    private static SceneObject TiltControls(UiFactory ui, Transform parent, float side)
    {
        var group = ui.Group(side > 0f ? "TiltRight" : "TiltLeft", parent);
        Pedal(ui, group.Transform, "Gas", new Vector2(side * 540f, -190f), new Vector2(150f, 210f), "GAS",
            VehicleAccelButtonHandler.ButtonType.Accelerator, GasColour);
        Pedal(ui, group.Transform, "Brake", new Vector2(-side * 540f, -190f), new Vector2(150f, 210f), "BRAKE",
            VehicleAccelButtonHandler.ButtonType.Break, BrakeColour);
        return group;
    }

    /// <summary>On foot: a four-way pad under the steering thumb.</summary>
    private static SceneObject WalkingButtons(UiFactory ui, Transform parent, float side)
    {
        var group = ui.Group(side > 0f ? "WalkRight" : "WalkLeft", parent, new Vector2(-side * 470f, -200f));
        (string Name, Vector2 At, string Caption, string? Icon, PlayerMovementButtonHandler.ButtonType Type)[] buttons =
        [
            ("Forward", new(0f, 82f), "Fwd", null, PlayerMovementButtonHandler.ButtonType.MoveForward),
            ("Backward", new(0f, -82f), "Back", null, PlayerMovementButtonHandler.ButtonType.MoveBackward),
            ("Left", new(-82f, 0f), "", "arrow_left", PlayerMovementButtonHandler.ButtonType.MoveLeft),
            ("Right", new(82f, 0f), "", "arrow_right", PlayerMovementButtonHandler.ButtonType.MoveRight),
        ];
        foreach (var (name, at, caption, iconName, type) in buttons)
        {
            var button = HoldButton(ui, group.Transform, "Walk" + name, at, new Vector2(78f, 78f), caption, ControlColour);
            if (iconName is not null)
            {
                ui.Icon("Walk" + name + "Icon", button.Transform, Vector2.Zero, iconName, 44f, Color.White);
            }
            button.AddComponent<PlayerMovementButtonHandler>(h => h.Type = type);
        }
        return group;
    }

    private static void Stick(UiFactory ui, Transform parent, Vector2 position)
    {
        var area = ui.Icon("Joystick", parent, position, "circle", 230f, new Color(1f, 1f, 1f, 0.16f));
        area.SceneObject.AddComponent<Button>(b => b.UseTints = false);
        ui.Icon("JoystickRing", area.Transform, Vector2.Zero, "circle", 170f, new Color(1f, 1f, 1f, 0.1f));
        var knob = ui.Icon("JoystickKnob", area.Transform, Vector2.Zero, "circle", 96f, new Color(1f, 1f, 1f, 0.7f));
        area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Radius = 80f;
            j.Knob = knob;
        });
    }

    private static void Pedal(UiFactory ui, Transform parent, string name, Vector2 position, Vector2 size, string caption,
        VehicleAccelButtonHandler.ButtonType type, Color colour)
    {
        var button = HoldButton(ui, parent, name, position, size, caption, colour);
        button.AddComponent<VehicleAccelButtonHandler>(h => h.Type = type);
    }

    /// <summary>A button that acts while held, through a press listener rather than a click action.</summary>
    private static SceneObject HoldButton(UiFactory ui, Transform parent, string name, Vector2 position, Vector2 size, string caption,
        Color colour)
    {
        var sprite = ui.Icon(name, parent, position, "button", size.X, colour);
        sprite.Height = size.Y;
        sprite.SceneObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            ui.Label(name + "Caption", sprite.Transform, Vector2.Zero, caption, 24f, width: size.X - 8f);
        }
        return sprite.SceneObject;
    }

    /// <summary>What the pad's buttons do, named for the main device when the hints first show.</summary>
    /// <summary>The pad and keyboard hints; the one key that works the siren in the truck works the hose on foot.</summary>
    private static (SceneObject Hints, SceneObject Siren, SceneObject Hose) ControllerHints(UiFactory ui, Transform ingame)
    {
        var controller = ui.Panel("ControllerHints", ingame, new Vector2(0f, 337f), new Vector2(720f, 44f),
            new Color(0.05f, 0.07f, 0.11f, 0.6f));
        var getOut = ui.Label("GetOutHint", controller.Transform, new Vector2(-230f, 0f), "[KEY] get in / out", 24f, width: 240f);
        getOut.SceneObject.AddComponent<ControllerButtonPromptTutorial>(t => t.Type = ControllerButtonPromptTutorial.PromptType.GetOut);
        var siren = ui.Label("SirenHint", controller.Transform, new Vector2(10f, 0f), "[KEY] siren  警报", 24f, width: 220f);
        siren.SceneObject.AddComponent<ControllerButtonPromptTutorial>(t => t.Type = ControllerButtonPromptTutorial.PromptType.TurnOnHose);
        var hose = ui.Label("HoseHint", controller.Transform, new Vector2(10f, 0f), "[KEY] hose  灭火", 24f, width: 220f);
        hose.SceneObject.AddComponent<ControllerButtonPromptTutorial>(t => t.Type = ControllerButtonPromptTutorial.PromptType.TurnOnHose);
        hose.SceneObject.SetActive(false);
        ui.Label("PauseHint", controller.Transform, new Vector2(240f, 0f), "[[c]Back/Esc[/c]] pause", 24f, width: 220f);
        controller.SceneObject.SetActive(false);
        return (controller.SceneObject, siren.SceneObject, hose.SceneObject);
    }

    /// <summary>The pause and get-in/out buttons, on the side of the player's thumb.</summary>
    private static SceneObject HandedButtons(UiFactory ui, Transform ingame, string name, float side,
        List<SceneObject> vehicleUi, List<SceneObject> walkingUi)
    {
        var group = ui.Group(name, ingame);
        ui.Button(name + "Pause", group.Transform, new Vector2(side * 585f, 310f), new Vector2(84f, 84f), "", ButtonType.PauseGame,
            ControlColour, icon: "pause");
        var exit = ui.Button(name + "Exit", group.Transform, new Vector2(side * 540f, 10f), new Vector2(180f, 70f), "Get out  下车",
            ButtonType.ExitVehicle, ControlColour, 22f);
        var enter = ui.Button(name + "Enter", group.Transform, new Vector2(side * 540f, 10f), new Vector2(180f, 70f), "Get in  上车",
            ButtonType.EnterVehicle, Color.FromBytes(0x2E, 0xA0, 0x4F), 22f);
        enter.SceneObject.SetActive(false);
        vehicleUi.Add(exit.SceneObject);
        walkingUi.Add(enter.SceneObject);
        return group;
    }

    private static PopupParts BuildPopup(UiFactory ui, Transform uiRoot)
    {
        var container = ui.FullScreenPanel("Popup", uiRoot, new Color(0f, 0f, 0f, 0.55f));
        UiFactory.BlockPointer(container);
        var card = ui.Panel("Card", container.Transform, Vector2.Zero, new Vector2(820f, 400f), UiFactory.CardColour);
        var title = ui.Label("Title", card.Transform, new Vector2(0f, 140f), "", 38f, width: 780f);
        var body = ui.Label("Body", card.Transform, new Vector2(0f, 30f), "", 24f, width: 760f);
        var yes = ui.Button("Yes", card.Transform, new Vector2(-150f, -140f), DialogButton, "Yes", ButtonType.PopupMessageYesButton,
            Color.FromBytes(0x2E, 0xA0, 0x4F));
        var no = ui.Button("No", card.Transform, new Vector2(150f, -140f), DialogButton, "No", ButtonType.PopupMessageNoButton,
            UiFactory.DangerColour);
        var ok = ui.Button("Ok", card.Transform, new Vector2(0f, -140f), DialogButton, "Ok", ButtonType.PopupMessageYesButton);
        container.SceneObject.AddComponent<ScreenOptionHighlightHandler>(h =>
        {
            h.IsPopupMessage = true;
            h.Buttons.Add(Entry(yes));
            h.Buttons.Add(Entry(no));
            h.Buttons.Add(Entry(ok));
        });
        container.SceneObject.SetActive(false);
        return new PopupParts(container.SceneObject, title, body, yes.SceneObject, no.SceneObject, ok.SceneObject,
            CaptionOf(yes), CaptionOf(no), CaptionOf(ok));
    }

    /// <summary>The host's toast line near the bottom edge, over every screen and dialog.</summary>
    private static (Panel Container, Label Text) BuildToast(UiFactory ui, Transform uiRoot)
    {
        var container = ui.Panel("Toast", uiRoot, new Vector2(0f, -200f), new Vector2(760f, 56f), new Color(0.05f, 0.07f, 0.11f, 0.9f));
        var text = ui.Label("ToastText", container.Transform, Vector2.Zero, "", 26f, width: 720f);
        return (container, text);
    }

    private static Label CaptionOf(Component button) =>
        button.SceneObject.Transform.Children[^1].SceneObject.GetComponent<Label>()!;
}
