/*
 * Builds the game's screens as scene objects under one UI root and returns them together in a
 * ScreenSet. BuildScreens calls a builder per screen; each gets a screen from UiFactory, places
 * icons, labels and buttons at offsets from their parent, and gives a button its behaviour through
 * a ButtonType rather than a callback. Screens with buttons also list them, in a fixed order, for
 * selection by gamepad or keys, which Highlight does for all but the control options. Creation
 * order matters, because a later screen draws over an earlier one.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;
using static Quellary.Game.Flow.ButtonHandler;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// For the main choices of the menu, pause and empty-tank screens. Pause stacks four of them 90
    /// apart, so the height of 78 leaves gaps of 12; a taller button needs a wider step there.
    /// </summary>
    private static readonly Vector2 WideButton = new(380f, 78f);
    /// <summary>
    /// Three of these stand side by side on the leave-game card at x = -270, 0 and 270. At 250 wide
    /// they leave gaps of 20 and reach 395 from the middle, inside the card's half width of 430.
    /// </summary>
    private static readonly Vector2 DialogButton = new(250f, 72f);

    private static ScreenSet BuildScreens(UiFactory ui, Transform uiRoot)
    {
        // Built before the set because it yields two of its members, the screen and the out label.
        // This also makes the menu the first screen created, so the others draw over it.
        var menu = BuildMenu(ui, uiRoot, out var handedLabel);
        // C# evaluates named arguments in the order they are written, so this list is also the
        // order in which the screens are created. Moving an entry fills the same slot but changes
        // which screen draws on top.
        return new ScreenSet(
            Loading: BuildLoading(ui, uiRoot),
            Menu: menu,
            Ingame: ui.Screen("Screen Ingame", uiRoot, Color.Clear),
            Pause: BuildPause(ui, uiRoot),
            ControlSelect: BuildControlSelect(ui, uiRoot),
            OutOfFuel: BuildEmptyTank(ui, uiRoot, ScreenManager.ScreenType.OutOfFuel, "Screen OutOfFuel", "fuel", "[FF6A3D]Out of fuel![-]  燃油耗尽！",
                "Your truck has run dry. Refuel to keep driving.\n卡车没油了，加油后继续行驶。", "Refuel  加油"),
            LevelSelect: BuildLevelSelect(ui, uiRoot),
            BikeSelect: BuildBikeSelect(ui, uiRoot),
            ControlSelectAdvanced: BuildControlOptions(ui, uiRoot),
            OutOfWater: BuildEmptyTank(ui, uiRoot, ScreenManager.ScreenType.OutOfWater, "Screen OutOfWater", "water", "[3DB8FF]Out of water![-]  水箱空了！",
                "The water tank is empty. Refill it to fight fires.\n水箱空了，加满水后继续灭火。", "Refill  加水"),
            // Built last, so it draws over whichever screen it opens on; only the popup and toasts come after it.
            Backscreen: BuildBackscreen(ui, uiRoot),
            HandedModeLabel: handedLabel);
    }

    /// <summary>
    /// Has no buttons, so it registers nothing for selection. The background's alpha of 1 hides
    /// whatever lies behind it, while the other backgrounds are partly or wholly see-through.
    /// </summary>
    private static SceneObject BuildLoading(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen Loading", uiRoot, new Color(0.03f, 0.04f, 0.07f, 1f));
        ui.Icon("Truck", screen.Transform, new Vector2(0f, 90f), "truck", 150f, new Color(1f, 0.8f, 0.2f));
        ui.Label("Title", screen.Transform, new Vector2(0f, -20f), "Loading…  加载中…", 40f);
        var bar = ui.Bar<ProgressBar>("Bar", screen.Transform, new Vector2(0f, -90f), new Vector2(640f, 26f),
            new Color(1f, 1f, 1f, 0.15f), new Color(1f, 0.75f, 0.15f));
        // The filler holds a reference to the bar made above and sits on the screen object itself,
        // not on the bar.
        screen.AddComponent<LoadingBarFiller>(f => f.Bar = bar);
        ui.Label("Tip", screen.Transform, new Vector2(0f, -160f),
            "[AABBCC]Tip: keep an eye on the fuel and water gauges.\n提示：注意燃油和水量。[-]", 24f);
        return screen;
    }

    /// <summary>
    /// The caption of the handed-mode button is passed out so that the caller can store it in the
    /// ScreenSet, where code that switches the mode can reach it.
    /// </summary>
    private static SceneObject BuildMenu(UiFactory ui, Transform uiRoot, out Label handedLabel)
    {
        var screen = ui.Screen("Screen Menu", uiRoot, new Color(0.02f, 0.05f, 0.1f, 0.55f));
        ui.Icon("Logo", screen.Transform, new Vector2(0f, 245f), "truck", 120f, new Color(1f, 0.35f, 0.2f));
        // The label starts with the constant that SetTitleText itself declares, and that component
        // is then put on the label's own object, so the title text has one source.
        ui.Label("Title", screen.Transform, new Vector2(0f, 160f), SetTitleText.Title, 84f).SceneObject.AddComponent<SetTitleText>();
        ui.Label("Subtitle", screen.Transform, new Vector2(0f, 100f), "[FFD9A0]消防车与卡车 · Fire engines & trucks[-]", 30f);
        var play = ui.Button("Play", screen.Transform, new Vector2(0f, 10f), WideButton, "Play  开始游戏", ButtonType.GoLevelSelect,
            Color.FromBytes(0x2E, 0xA0, 0x4F), 34f, "truck");
        var moreGames = ui.Button("MoreGames", screen.Transform, new Vector2(-200f, -90f), new Vector2(300f, 66f), "More games  更多游戏",
            ButtonType.MoreGames, fontSize: 24f, icon: "star");
        var about = ui.Button("About", screen.Transform, new Vector2(200f, -90f), new Vector2(300f, 66f), "About  关于", ButtonType.ShowAboutDialog,
            fontSize: 24f, icon: "gear");
        // The button's own caption stays empty because the text is a separate child label, made
        // next. Putting text here as well would draw two captions on top of each other.
        var handed = ui.Button("HandedMode", screen.Transform, new Vector2(0f, -175f), new Vector2(460f, 60f), "",
            ButtonType.ToggleHandedMode, new Color(0.25f, 0.3f, 0.4f), icon: "person");
        handedLabel = ui.Label("HandedModeCaption", handed.Transform, new Vector2(18f, 0f), "Switch to left handed mode", 24f, width: 420f);
        var settings = ui.Button("Settings", screen.Transform, new Vector2(0f, -250f), new Vector2(300f, 60f), "Settings  设置",
            ButtonType.OpenSettings, new Color(0.25f, 0.3f, 0.4f), 24f, "gear");
        ui.Label("Hint", screen.Transform, new Vector2(0f, -320f),
            "[AABBCC]Esc: quit / back  退出或返回    Arrows + Enter: menus    H: help    F11: full screen  全屏    F10: screenshot  截图[-]",
            20f, width: 1240f);
        // Selection starts at index 0, Play. The list follows the layout from top to bottom and,
        // in the shared row, from left to right; a button left out here could not be reached by
        // gamepad or keys through this handler.
        Highlight(screen, ScreenManager.ScreenType.Menu, 0, play, moreGames, about, handed, settings);
        return screen;
    }

    /// <summary>
    /// Buttons are children of the card and the miles and date labels are children of the screen,
    /// so their offsets count from different centres.
    /// </summary>
    private static SceneObject BuildPause(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen Pause", uiRoot, new Color(0f, 0f, 0f, 0.5f));
        // Centred at y = -30 and 560 tall, the card covers -310 to 250 on the screen. The last
        // button, at -180 on the card, is at -210 on the screen and ends at -249, which leaves the
        // foot free for the miles label at -290. Moving or shrinking the card means moving that
        // label too.
        var card = ui.Panel("Card", screen.Transform, new Vector2(0f, -30f), new Vector2(520f, 560f), UiFactory.CardColour);
        ui.Icon("Icon", card.Transform, new Vector2(0f, 240f), "pause", 56f, Color.White);
        ui.Label("Title", card.Transform, new Vector2(0f, 180f), "Paused  已暂停", 44f, width: 480f);
        var resume = ui.Button("Resume", card.Transform, new Vector2(0f, 90f), WideButton, "Resume  继续", ButtonType.UnPauseGame,
            Color.FromBytes(0x2E, 0xA0, 0x4F), 30f, "arrow_right");
        var controls = ui.Button("Controls", card.Transform, new Vector2(0f, 0f), WideButton, "Controls  操控", ButtonType.ChangeControls,
            fontSize: 30f, icon: "gear");
        var settings = ui.Button("PauseSettings", card.Transform, new Vector2(0f, -90f), WideButton, "Settings  设置", ButtonType.OpenSettings,
            fontSize: 30f, icon: "gear");
        var mainMenu = ui.Button("MainMenu", card.Transform, new Vector2(0f, -180f), WideButton, "Main menu  主菜单", ButtonType.GoMainMenu,
            fontSize: 30f, icon: "arrow_left");
        // Below the last button, inside the card's foot.
        ui.Label("MilesDriven", screen.Transform, new Vector2(0f, -290f), "", 24f, width: 520f)
            .SceneObject.AddComponent<DisplayMilesDriven>();
        // A camera-style date stamp in the corner of the paused view.
        var dateTime = ui.Label("DateTime", screen.Transform, new Vector2(520f, -300f), "", 22f, TextAlignment.Right, 220f).SceneObject;
        // The label is created blank; this component and the pin below share its object, which is
        // why the scene object is kept rather than the label.
        dateTime.AddComponent<DisplayCameraTimeInfo>();
        // The signs name the same corner as the label's position of (520, -300): positive x for
        // the right, negative y for the bottom.
        dateTime.AddComponent<EdgePin>(p => p.Edges = new Vector2(1f, -1f));
        Highlight(screen, ScreenManager.ScreenType.Pause, 0, resume, controls, settings, mainMenu);

        return screen;
    }

    /// <summary>
    /// Buttons are listed from left to right, so index 0 is Quit, 1 is Resume and 2 is Rate, and
    /// the starting index of 1 means Resume. Adding a button before Resume, or reordering the list,
    /// requires changing that index.
    /// </summary>
    private static SceneObject BuildBackscreen(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen Backscreen", uiRoot, new Color(0f, 0f, 0f, 0.6f));
        var card = ui.Panel("Card", screen.Transform, Vector2.Zero, new Vector2(860f, 360f), UiFactory.CardColour);
        ui.Label("Title", card.Transform, new Vector2(0f, 110f), "Leaving so soon?  要退出游戏吗？", 40f, width: 820f);
        ui.Label("Body", card.Transform, new Vector2(0f, 45f), "[CCD6E6]If you enjoy Quellary, please rate it!\n喜欢这个游戏吗？请给我们评分！[-]", 24f, width: 820f);
        var quit = ui.Button("Quit", card.Transform, new Vector2(-270f, -90f), DialogButton, "Quit  退出", ButtonType.BackscreenQuit,
            UiFactory.DangerColour);
        var resume = ui.Button("Resume", card.Transform, new Vector2(0f, -90f), DialogButton, "Resume  继续", ButtonType.BackscreenResume,
            Color.FromBytes(0x2E, 0xA0, 0x4F));
        var rate = ui.Button("Rate", card.Transform, new Vector2(270f, -90f), DialogButton, "Rate  评分", ButtonType.BackscreenRate,
            Color.FromBytes(0xD8, 0x9A, 0x1E), icon: "star");
        // Resume first: a stray confirm must not quit the game.
        Highlight(screen, ScreenManager.ScreenType.Backscreen, 1, quit, resume, rate);
        return screen;
    }

    /// <summary>
    /// Offers the same two cards and actions as BuildControlOptions, but without a sensitivity bar
    /// or a Back button, so the only listed ways on are the two choices.
    /// </summary>
    private static SceneObject BuildControlSelect(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen ControlSelect", uiRoot, new Color(0.02f, 0.05f, 0.1f, 0.8f));
        ui.Label("Title", screen.Transform, new Vector2(0f, 230f), "Choose your controls  选择操控方式", 44f, width: 1100f);
        var joystick = ControlCard(ui, screen.Transform, new Vector2(-230f, 0f), "Joystick", "Buttons & joystick\n按钮和摇杆", "circle",
            ButtonType.SelectJoystickControls);
        var tilt = ControlCard(ui, screen.Transform, new Vector2(230f, 0f), "Tilt", "Tilt to steer\n倾斜转向", "arrow_right",
            ButtonType.SelectTiltControls);
        ui.Label("TiltHint", screen.Transform, new Vector2(0f, -230f),
            "[AABBCC]On a desktop, tilt by holding the right mouse button and moving the mouse left or right.[-]", 22f, width: 1100f);
        Highlight(screen, ScreenManager.ScreenType.ControlSelect, 0, joystick, tilt);
        return screen;
    }

    /// <summary>
    /// The card is itself the button, with an empty caption; its picture and text are children that
    /// only decorate it. The name is used as a prefix for theirs, so "Tilt" gives "TiltPicture" and
    /// "TiltCaption". The returned handler is what the caller lists for selection.
    /// </summary>
    private static ButtonHandler ControlCard(UiFactory ui, Transform parent, Vector2 position, string name, string caption, string icon,
        ButtonType action)
    {
        var card = ui.Button(name, parent, position, new Vector2(380f, 300f), "", action, UiFactory.CardColour);
        ui.Icon(name + "Picture", card.Transform, new Vector2(0f, 50f), icon, 110f, new Color(1f, 0.8f, 0.3f));
        ui.Label(name + "Caption", card.Transform, new Vector2(0f, -80f), caption, 28f, width: 360f);
        return card;
    }

    /// <summary>
    /// The cards sit 60 higher than on the plain control screen to make room below for the
    /// sensitivity bar and Back. Both screens contain objects named Joystick and Tilt, so a name
    /// alone does not tell which screen one belongs to.
    /// </summary>
    private static SceneObject BuildControlOptions(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen ControlSelectAdvanced", uiRoot, new Color(0.02f, 0.05f, 0.1f, 0.85f));
        ui.Label("Title", screen.Transform, new Vector2(0f, 260f), "Control options  操控设置", 44f);
        var joystick = ControlCard(ui, screen.Transform, new Vector2(-230f, 60f), "Joystick", "Buttons & joystick\n按钮和摇杆", "circle",
            ButtonType.SelectJoystickControls);
        var tilt = ControlCard(ui, screen.Transform, new Vector2(230f, 60f), "Tilt", "Tilt to steer\n倾斜转向", "arrow_right",
            ButtonType.SelectTiltControls);
        ui.Label("SensitivityCaption", screen.Transform, new Vector2(0f, -150f), "Look sensitivity  视角灵敏度", 26f);
        var sensitivity = ui.Bar<ScrollBar>("Sensitivity", screen.Transform, new Vector2(0f, -200f), new Vector2(520f, 22f),
            new Color(1f, 1f, 1f, 0.18f), new Color(1f, 0.75f, 0.15f));
        // Puts the bar at its middle before the handler is attached, so the handler joins a bar
        // that already has a value.
        sensitivity.SetValue(0.5f, false);
        sensitivity.SceneObject.AddComponent<SensitivityBarHandler>();
        // Carries the same action as Resume on the pause screen, not the GoMainMenu action that
        // Back has on the map screen.
        var back = ui.Button("Back", screen.Transform, new Vector2(0f, -290f), DialogButton, "Back  返回", ButtonType.UnPauseGame,
            icon: "arrow_left");
        // Filled by hand because Highlight accepts only buttons, and the third entry is a scroll
        // bar. The entries run from top to bottom. No starting selection is set, so the
        // component's own default applies.
        screen.AddComponent<ScreenOptionHighlightHandler>(h =>
        {
            h.ScreenType = ScreenManager.ScreenType.ControlSelectAdvanced;
            h.Buttons.Add(Entry(joystick));
            h.Buttons.Add(Entry(tilt));
            // A bar has no ButtonHandler, so this entry carries the bar and a flag in place of the
            // sprite and event that Entry supplies.
            h.Buttons.Add(new ScreenButtons { IASTexture = sensitivity, IsTurnSensitivity = true });
            h.Buttons.Add(Entry(back));
        });
        return screen;
    }

    /// <summary>
    /// Shared by the fuel and water screens, which differ only in the arguments. Both buttons raise
    /// DoRefuel, so the action alone does not say which tank ran dry. The type must match the
    /// ScreenSet slot the result goes into, as it is what the selection handler is given.
    /// </summary>
    private static SceneObject BuildEmptyTank(UiFactory ui, Transform uiRoot, ScreenManager.ScreenType type, string name, string icon,
        string title, string body, string caption)
    {
        var screen = ui.Screen(name, uiRoot, new Color(0f, 0f, 0f, 0.6f));
        var card = ui.Panel("Card", screen.Transform, Vector2.Zero, new Vector2(760f, 380f), UiFactory.CardColour);
        ui.Icon("Icon", card.Transform, new Vector2(0f, 120f), icon, 80f, Color.White);
        ui.Label("Title", card.Transform, new Vector2(0f, 45f), title, 40f, width: 720f);
        ui.Label("Body", card.Transform, new Vector2(0f, -25f), body, 24f, width: 720f);
        var refuel = ui.Button("Refuel", card.Transform, new Vector2(0f, -125f), WideButton, caption, ButtonType.DoRefuel,
            Color.FromBytes(0x2E, 0xA0, 0x4F), 30f, icon);
        Highlight(screen, type, 0, refuel);
        return screen;
    }

    /// <summary>
    /// The two map cards are 420 wide and centred 500 apart, which leaves a gap of 80 between them.
    /// </summary>
    private static SceneObject BuildLevelSelect(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen LevelSelect", uiRoot, new Color(0.02f, 0.05f, 0.1f, 0.7f));
        ui.Label("Title", screen.Transform, new Vector2(0f, 250f), "Choose a map  选择地图", 46f);
        var map1 = MapCard(ui, screen.Transform, new Vector2(-250f, 10f), "Map1", "City & Country\n城市与乡村", new Color(0.25f, 0.55f, 0.3f),
            ButtonType.StartGameMap1);
        var map2 = MapCard(ui, screen.Transform, new Vector2(250f, 10f), "Map2", "Harbour Hills\n港口山丘", new Color(0.75f, 0.6f, 0.35f),
            ButtonType.StartGameMap2);
        var back = ui.Button("Back", screen.Transform, new Vector2(0f, -280f), DialogButton, "Back  返回", ButtonType.GoMainMenu,
            icon: "arrow_left");
        Highlight(screen, ScreenManager.ScreenType.LevelSelect, 0, map1, map2, back);
        return screen;
    }

    /// <summary>
    /// Works like ControlCard, with a tinted panel standing in as the picture. The map icon is a
    /// child of that panel, so it stays centred on the tint if the panel moves.
    /// </summary>
    private static ButtonHandler MapCard(UiFactory ui, Transform parent, Vector2 position, string name, string caption, Color tint,
        ButtonType action)
    {
        var card = ui.Button(name, parent, position, new Vector2(420f, 360f), "", action, UiFactory.CardColour);
        var picture = ui.Panel(name + "Picture", card.Transform, new Vector2(0f, 50f), new Vector2(380f, 210f), tint);
        ui.Icon(name + "Icon", picture.Transform, Vector2.Zero, "map", 120f, new Color(1f, 1f, 1f, 0.9f));
        ui.Label(name + "Caption", card.Transform, new Vector2(0f, -120f), caption, 30f, width: 400f);
        return card;
    }

    /// <summary>
    /// One index ties everything together: card i takes actions[i], Roster[i] and the i-th entry of
    /// the updater's options, while its object name counts from 1. Reordering one of these without
    /// the others would show one truck's figures on another's button.
    /// </summary>
    private static SceneObject BuildBikeSelect(UiFactory ui, Transform uiRoot)
    {
        var screen = ui.Screen("Screen BikeSelect", uiRoot, new Color(0.02f, 0.05f, 0.1f, 0.85f));
        ui.Label("Title", screen.Transform, new Vector2(0f, 270f), "Choose your truck  选择卡车", 44f);
        // The length of this array sets the number of cards. Roster needs at least as many
        // entries, or the lookup in the loop throws.
        ButtonType[] actions = [ButtonType.SelectBike1, ButtonType.SelectBike2, ButtonType.SelectBike3, ButtonType.SelectBike4];
        var cards = new ButtonHandler[actions.Length];
        var options = new List<Vehicles.BikeSelection>();
        for (var i = 0; i < actions.Length; i++)
        {
            var name = $"Truck{i + 1}";
            // Centres fall at x = -450, -150, 150 and 450. Cards 270 wide leave gaps of 30, and
            // the row is symmetrical only for four; a fifth would land at 750.
            var card = cards[i] = ui.Button(name, screen.Transform, new Vector2(-450f + i * 300f, 10f), new Vector2(270f, 400f), "",
                actions[i], UiFactory.CardColour);
            var figures = Roster[i];
            ui.Icon(name + "Picture", card.Transform, new Vector2(0f, 120f), "truck", 110f, figures.Paint);
            ui.Label(name + "Name", card.Transform, new Vector2(0f, 50f), figures.Name, 28f, width: 250f);
            ui.Label(name + "SpeedCaption", card.Transform, new Vector2(-60f, 5f), "Top speed", 20f, TextAlignment.Left, 130f).Color = UiFactory.MutedText;
            // Left blank, like the power and miles values below; these labels and the bars are
            // collected into the options for BikeSelectUpdater.
            var speed = ui.Label(name + "SpeedValue", card.Transform, new Vector2(70f, 5f), "", 20f, TextAlignment.Right, 110f);
            var speedBar = ui.Bar<ProgressBar>(name + "SpeedBar", card.Transform, new Vector2(0f, -18f), new Vector2(230f, 10f),
                new Color(0f, 0f, 0f, 0.5f), Color.FromBytes(0x3D, 0xB8, 0xFF));
            ui.Label(name + "PowerCaption", card.Transform, new Vector2(-60f, -45f), "Pulling power", 20f, TextAlignment.Left, 130f).Color = UiFactory.MutedText;
            var power = ui.Label(name + "PowerValue", card.Transform, new Vector2(70f, -45f), "", 20f, TextAlignment.Right, 110f);
            var powerBar = ui.Bar<ProgressBar>(name + "PowerBar", card.Transform, new Vector2(0f, -68f), new Vector2(230f, 10f),
                new Color(0f, 0f, 0f, 0.5f), Color.FromBytes(0xFF, 0x9A, 0x2E));
            var miles = ui.Label(name + "Miles", card.Transform, new Vector2(0f, -105f), "", 22f, width: 250f);
            var bottom = ui.Label(name + "Caption", card.Transform, new Vector2(0f, -160f), "解锁！点击驾驶", 24f, width: 250f);
            // The entries named WaterCapacity receive the label and bar captioned "Pulling power"
            // on the card.
            options.Add(new Vehicles.BikeSelection
            {
                BottomLabel = bottom,
                TopSpeedValue = speed,
                WaterCapacityValue = power,
                MileageValue = miles,
                TopSpeedInnerBar = speedBar,
                WaterCapacityInnerBar = powerBar,
            });
        }
        var milesDriven = ui.Label("MilesDriven", screen.Transform, new Vector2(0f, -270f), "", 26f, width: 900f);
        // Added after the loop because AddRange copies the entries present at that moment; options
        // added to the local list later would not reach the updater.
        screen.AddComponent<Vehicles.BikeSelectUpdater>(u =>
        {
            u.MilesDrivenLabel = milesDriven;
            u.BikeOptions.AddRange(options);
        });
        // The array itself becomes the params list, so each slot must have been filled by the
        // loop: Entry calls a method on every element.
        Highlight(screen, ScreenManager.ScreenType.BikeSelect, 0, cards);
        return screen;
    }

    /// <summary>Lets a gamepad or the keys move through <paramref name="buttons"/> while this screen is on top.</summary>
    private static void Highlight(SceneObject screen, ScreenManager.ScreenType type, int start, params ButtonHandler[] buttons) =>
        screen.AddComponent<ScreenOptionHighlightHandler>(h =>
        {
            h.ScreenType = type;
            // A zero-based index into the buttons as passed, not a position on the screen.
            h.StartingSelection = start;
            foreach (var button in buttons)
            {
                h.Buttons.Add(Entry(button));
            }
        });

    /// <summary>
    /// The sprite is looked up on the button's own object, so the handler and its Sprite must share
    /// one object; a sprite on a child would not be found this way.
    /// </summary>
    private static ScreenButtons Entry(ButtonHandler button) =>
        new() { ButtonSprite = button.GetComponent<Sprite>(), ButtonEvent = button };
}
