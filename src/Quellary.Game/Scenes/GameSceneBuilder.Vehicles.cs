/*
 * Puts together what the player drives, wears and reads: the trucks with their trailers, the
 * firefighter, the in-game widgets for both modes and the managers that run them. BuildVehicles is
 * the hub: it builds the objects first, then hands references to them to components on the game
 * manager's object. Much of the wiring goes by object name through FindDeep, so a renamed widget
 * or icon is no longer found and its reference stays null. The in-game, out-of-fuel and
 * out-of-water screens must already exist, with their hose and refuel buttons in place. A
 * vehicle's position in Roster is also its id, so the order of entries matters.
 */
using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Cameras;
using Quellary.Game.Content;
using Quellary.Game.Effects;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Vehicles;
using static Quellary.Game.Flow.ButtonHandler;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The roster in index order: four trucks, the forklift, then the two truck-and-trailer combinations.</summary>
    internal static IReadOnlyList<TruckSpec> Roster { get; } =
    [
        new("Fire Engine", TruckStyle.FireEngine, 9000f, 28f, 27000f, 1f, 0f, 0, new Color(0.78f, 0.08f, 0.06f), true),
        new("Water Tanker", TruckStyle.WaterTanker, 11000f, 24f, 30000f, 2f, 2f, 0, new Color(0.75f, 0.12f, 0.1f), true),
        new("Rescue Pickup", TruckStyle.RescuePickup, 3200f, 36f, 15000f, 0.5f, 5f, 0, new Color(0.95f, 0.75f, 0.1f), true),
        new("Heavy Hauler", TruckStyle.TractorUnit, 12000f, 27f, 42000f, 0.5f, 10f, 2, new Color(0.12f, 0.3f, 0.65f), false),
        new("Forklift", TruckStyle.Forklift, 2500f, 8f, 9000f, 0f, 0f, 0, new Color(0.95f, 0.55f, 0.1f), false),
        new("Hauler and Flatbed", TruckStyle.TractorUnit, 12000f, 25f, 42000f, 0.5f, 0f, 0, new Color(0.2f, 0.45f, 0.25f), false),
        new("Hauler and Low Loader", TruckStyle.TractorUnit, 12000f, 23f, 42000f, 0.5f, 0f, 0, new Color(0.35f, 0.35f, 0.38f), false),
    ];

    /// <summary>The trucks, the firefighter, the camera and fuel managers, and the HUD parts they drive.</summary>
    private static void BuildVehicles(Scene scene, UiFactory ui, ScreenSet screens, GameManager game)
    {
        var ingame = screens.Ingame.Transform;
        var trucks = scene.CreateObject("Player Vehicles");
        var roster = new List<VehicleData>();
        // Stays null unless the loop reaches the forklift's id, and is passed on to the vehicle
        // manager as it is.
        Trailers.Forklift? fork = null;
        // The index names the truck, picks its trailer style and is compared with ForkliftId, so
        // inserting or moving a roster entry shifts all three. A new entry in the middle needs the
        // trailer styles and ForkliftId brought into line with it.
        for (var i = 0; i < Roster.Count; i++)
        {
            var truck = BuildTruck(scene, trucks.Transform, i, Roster[i]);
            // Has to follow BuildTruck, because it looks up the controller on the truck's
            // container and writes the trailer back into the same truck data. An index without a
            // trailer style returns at once and leaves the truck on its own.
            BuildTrailer(scene, trucks.Transform, i, truck, Roster[i].Paint);
            if (i == VehicleManager.ForkliftId)
            {
                fork = BuildFork(scene, truck);
            }
            roster.Add(truck);
        }
        // Both groups of widgets are built before the wiring below, which takes references to them
        // and searches the button group by name.
        var readouts = VehicleReadouts(ui, ingame);
        var buttons = VehicleButtons(ui, ingame);
        // These two lists hold what belongs to driving and what belongs to walking. The speed bar
        // and the hose readout occupy the same place on the screen, so they go in opposite lists;
        // the miles strip and the tank bars are added to neither here.
        game.VehicleModeUI.Add(buttons);
        game.VehicleModeUI.Add(readouts.SpeedBar.SceneObject);
        game.WalkingModeUI.Add(readouts.Hose);
        // The names are those given in VehicleButtons with Icon added. A missing icon passes
        // through Flash as null, so the game simply gets no hint for that button.
        game.BikeSelectFlash = Flash(FindDeep(buttons.Transform, "BikeSelectButtonIcon"));
        game.RespawnButtonFlash = Flash(FindDeep(buttons.Transform, "RespawnButtonIcon"));
        game.RepairTrailerButtonFlash = Flash(FindDeep(buttons.Transform, "RepairTrailerButtonIcon"));
        game.UnlinkTrailerButtonFlash = Flash(FindDeep(buttons.Transform, "UnlinkTrailerButtonIcon"));
        // Must come before the hose buttons and the rope below, which both reach through
        // game.Player.
        game.Player = BuildFirefighter(scene);
        // Looks for RightHandedHose and LeftHandedHose on the in-game screen. Either may be
        // absent, and then only the one that is found gets dimmed and handed to the player.
        foreach (var side in (ReadOnlySpan<string>)["RightHanded", "LeftHanded"])
        {
            if (FindDeep(ingame, side + "Hose")?.SceneObject.GetComponent<Widget>() is { } hoseButton)
            {
                hoseButton.Alpha = 0.75f;
                game.Player.HoseButtons.Add(hoseButton);
            }
        }
        // The hose rope runs from the active truck's hose point to the stream's nozzle, reeled in until the player gets out.
        HoseRope(scene, game.Player.WaterSystem!.Transform, null);

        // All the managers share the game manager's own object.
        var managers = game.SceneObject;
        managers.AddComponent<VehicleManager>(m =>
        {
            // Added in loop order, so a vehicle's place in this list equals its Roster index.
            m.Vehicles.AddRange(roster);
            m.IngameSpeedometerInnerBar = readouts.SpeedBar;
            m.IngameSpeedometerLabel = readouts.SpeedValue;
            m.IngameTotalDriveDistanceLabel = readouts.Miles;
            m.IngameHoseLengthLabel = readouts.HoseLabel;
            m.IngameHoseLengthInnerBar = readouts.HoseBar;
            m.AngryComment = readouts.Angry;
            // FindDeep compares whole names: the special action lookup yields the icon and takes
            // its Sprite, while the two below yield the buttons themselves.
            m.SpecialActionButton = FindDeep(buttons.Transform, "SpecialActionButtonIcon")?.SceneObject.GetComponent<Sprite>();
            m.UnlinkTrailerButton = FindDeep(buttons.Transform, "UnlinkTrailerButton")?.SceneObject;
            m.raiseLowerForkliftButton = FindDeep(buttons.Transform, "RaiseLowerForkliftButton")?.SceneObject;
            m.forklift = fork;
            m.PrevVehicleId = 0;
        });
        managers.AddComponent<Persistence.ProgressAutosave>();
        managers.AddComponent<FallenVehicleReset>();
        managers.AddComponent<Trailers.TrailerShortcuts>();
        managers.AddComponent<FuelManager>(f =>
        {
            f.FuelbarForeground = readouts.FuelBar;
            f.FuelbarValueLabel = readouts.FuelLabel;
            f.WaterbarForeground = readouts.WaterBar;
            f.WaterbarValueLabel = readouts.WaterLabel;
            // The bar's parent is the group TankBar made for it, so switching the container takes
            // the icon, the bar and the percentage together. Putting another object between bar
            // and group would leave the icon and value outside this reference.
            f.FuelContainer = readouts.FuelBar.SceneObject.Transform.Parent!.SceneObject;
            f.WaterbarContainer = readouts.WaterBar.SceneObject.Transform.Parent!.SceneObject;
        });
        // One call per screen; the type tells the shared button component which tank it serves.
        RefuelButton(ui, screens.OutOfFuel, RefuelingButton.Type.Fuel);
        RefuelButton(ui, screens.OutOfWater, RefuelingButton.Type.Water);

        // The lookup may give null. The detection handler is then skipped, and the camera manager
        // is still added, with no camera.
        var mainCamera = scene.Find("Main Camera")?.GetComponent<Camera>();
        mainCamera?.SceneObject.AddComponent<WaterDetectionHandler>();
        // Made after the readouts and buttons, and kept inactive so its blue tint does not cover
        // the view from the start.
        var underwater = ui.FullScreenPanel("UnderwaterOverlay", ingame, new Color(0.05f, 0.25f, 0.45f, 0.45f));
        underwater.SceneObject.SetActive(false);
        managers.AddComponent<CameraManager>(c =>
        {
            c.MainCamera = mainCamera;
            c.UnderwaterUIOverlay = underwater.SceneObject;
        });
    }

    /// <summary>A see-through area, built before every other in-game widget so they all sit above it, that turns drags into looking and camera orbit.</summary>
    private static void DragArea(UiFactory ui, Transform ingame)
    {
        // Fully transparent, yet a real panel across the whole screen, so there is something to
        // catch the drag.
        var area = ui.FullScreenPanel("DragArea", ingame, new Color(0f, 0f, 0f, 0f));
        // Tints are turned off so that pressing the area does not colour the whole screen.
        area.SceneObject.AddComponent<Engine.UI.Button>(b => b.UseTints = false);
        area.SceneObject.AddComponent<PlayerDragListener>();
    }

    /// <summary>
    /// Builds the meters for both modes and returns the parts the managers update later. The texts
    /// set here, such as 0 mph and 100%, are only what shows until the first update.
    /// </summary>
    private static VehicleReadoutParts VehicleReadouts(UiFactory ui, Transform ingame)
    {
        var speedBar = ui.Bar<ProgressBar>("SpeedBar", ingame, new Vector2(0f, ReadoutsTop - 50f), new Vector2(260f, 12f),
            new Color(0f, 0f, 0f, 0.5f), Color.FromBytes(0x3D, 0xB8, 0xFF));
        // A child of the bar, so it goes with the bar when the player gets out.
        var speedValue = ui.Label("SpeedValue", speedBar.Transform, new Vector2(185f, 0f), "0 mph", 22f, width: 100f);
        // On a strip of its own: bare text is lost against a pale sky or the horizon.
        var milesStrip = ui.Panel("MilesReadout", ingame, new Vector2(0f, ReadoutsTop - 73f), new Vector2(110f, 26f), new Color(0.05f, 0.07f, 0.11f, 0.6f));
        var miles = ui.Label("MilesLabel", milesStrip.Transform, Vector2.Zero, "0.00mi", 22f, width: 104f);
        // The two tanks share one column, 50 units apart: fuel at 150 and water at 100.
        var (fuelBar, fuelLabel) = TankBar(ui, ingame, "Fuel", new Vector2(-470f, 150f), "fuel", Color.FromBytes(0xFF, 0x9A, 0x2E));
        var (waterBar, waterLabel) = TankBar(ui, ingame, "Water", new Vector2(-470f, 100f), "water", Color.FromBytes(0x3D, 0xB8, 0xFF));
        // Sits exactly where the speed bar does, with a bar of the same 260 by 12 size and its
        // label at the same offset of 185. The two must not show together, which is why this group
        // starts inactive.
        var hose = ui.Group("HoseReadout", ingame, new Vector2(0f, ReadoutsTop - 50f));
        var hoseBar = ui.Bar<ProgressBar>("HoseBar", hose.Transform, Vector2.Zero, new Vector2(260f, 12f), new Color(0f, 0f, 0f, 0.5f),
            Color.FromBytes(0xFF, 0xD2, 0x3D));
        var hoseLabel = ui.Label("HoseLabel", hose.Transform, new Vector2(185f, 0f), "0m", 22f, width: 100f);
        hose.SetActive(false);
        var angry = ui.Panel("AngryComment", ingame, new Vector2(0f, 60f), new Vector2(560f, 60f), new Color(0.6f, 0.1f, 0.08f, 0.85f));
        ui.Label("AngryText", angry.Transform, Vector2.Zero, "Hey! Watch where you're driving!  小心驾驶！", 26f, width: 540f);
        angry.SceneObject.SetActive(false);
        return new VehicleReadoutParts(speedBar, speedValue, miles, fuelBar, fuelLabel, waterBar, waterLabel, hose, hoseBar, hoseLabel, angry.SceneObject);
    }

    /// <summary>
    /// Groups an icon, a bar and a percentage under one object called name plus Container. Only the
    /// bar and its label are returned; the caller gets the group back as the bar's parent.
    /// </summary>
    private static (ProgressBar Bar, Label Value) TankBar(UiFactory ui, Transform ingame, string name, Vector2 at, string icon, Color fill)
    {
        var group = ui.Group(name + "Container", ingame, at);
        ui.Icon(name + "Icon", group.Transform, new Vector2(-130f, 0f), icon, 36f, Color.White);
        var bar = ui.Bar<ProgressBar>(name + "Bar", group.Transform, new Vector2(0f, 0f), new Vector2(200f, 18f), new Color(0f, 0f, 0f, 0.55f), fill);
        var value = ui.Label(name + "Value", group.Transform, new Vector2(140f, 0f), "100%", 22f, width: 80f);
        return (bar, value);
    }

    /// <summary>The driving buttons down the screen edge under the pause button: siren, camera, respawn, truck choice.</summary>
    private static SceneObject VehicleButtons(UiFactory ui, Transform ingame)
    {
        // The trailer row and the fork button hang from this group too, so its single entry among
        // the driving widgets covers them all, and a search from its transform reaches every
        // button made here.
        var group = ui.Group("VehicleButtons", ingame, new Vector2(585f, 0f));
        var size = new Vector2(84f, 84f);
        var colour = new Color(0.1f, 0.12f, 0.18f, 0.85f);
        var siren = ui.Button("SirenButton", group.Transform, new Vector2(0f, 210f), size, "", ButtonType.ToggleSiren, colour, icon: "siren");
        siren.GetComponent<Widget>()!.Alpha = 0.75f;
        ui.Button("CameraButton", group.Transform, new Vector2(0f, 115f), size, "", ButtonType.NextCameraAngle, colour, icon: "camera");
        ui.Button("RespawnButton", group.Transform, new Vector2(-100f, 210f), size, "", ButtonType.FlipVehicle, colour, icon: "arrow_left");
        ui.Button("BikeSelectButton", group.Transform, new Vector2(-100f, 115f), size, "", ButtonType.ShowBikeSelect, colour, icon: "truck");
        // The trailer's row along the top of the other edge, above the tanks.
        var trailer = ui.Group("TrailerButtons", group.Transform, new Vector2(-1180f, 209f));
        var small = new Vector2(76f, 76f);
        (string Name, ButtonType Action, string Icon)[] trailerButtons =
        [
            ("ToggleTrailerButton", ButtonType.ToggleTrailer, "TrailerHitch"),
            ("UnlinkTrailerButton", ButtonType.UnlinkTrailer, "TrailerUnlink"),
            ("RepairTrailerButton", ButtonType.RepairTrailer, "TrailerRepair"),
            ("SpecialActionButton", ButtonType.ToggleSpecialAction, "RaiseLoader"),
            ("RespawnTrailerItemsButton", ButtonType.RespawnTrailerItems, "crate"),
        ];
        for (var i = 0; i < trailerButtons.Length; i++)
        {
            var (name, action, icon) = trailerButtons[i];
            // Buttons 76 wide at steps of 86 leave gaps of 10. The group offsets add up to 585 -
            // 1180 = -595 for the first button, and the fifth stands at -595 + 4 * 86 = -251.
            ui.Button(name, trailer.Transform, new Vector2(i * 86f, 0f), small, "", action, colour, icon: icon);
        }
        // Shown only while the forklift is driven; it works the fork.
        var forks = ui.Button("RaiseLowerForkliftButton", group.Transform, new Vector2(-200f, 10f), size, "", ButtonType.raiseLowerForklift, colour, icon: "forks");
        // Hidden at the start; the vehicle manager receives this object by name and can show it.
        forks.SceneObject.SetActive(false);
        return group;
    }

    /// <summary>A hint that pulses a button's white icon to yellow; off until the game asks for it.</summary>
    private static Tweener? Flash(Transform? icon)
    {
        // Accepts null so that the result of FindDeep can be passed straight in without a check at
        // each call.
        if (icon is null)
        {
            return null;
        }
        var tween = icon.SceneObject.AddComponent<TweenColor>(t =>
        {
            t.From = Color.White;
            t.To = new Color(1f, 0.8f, 0.15f);
            t.Duration = 0.6f;
            t.Style = TweenStyle.PingPong;
        });
        // Switched off once its colours and timing are set, so the icon keeps its own colour until
        // the tween is enabled.
        tween.Enabled = false;
        return tween;
    }

    /// <summary>Gives an out-of screen's refuel button its wait: the caption animates and a meter fills under it.</summary>
    private static void RefuelButton(UiFactory ui, SceneObject screen, RefuelingButton.Type type)
    {
        var button = FindDeep(screen.Transform, "Refuel");
        // Without a Refuel button the screen gets neither meter nor waiting behaviour. A missing
        // caption or icon does not stop the rest; it is passed on as null.
        if (button is null)
        {
            return;
        }
        var caption = FindDeep(button, "RefuelCaption")?.SceneObject.GetComponent<Label>();
        var picture = FindDeep(button, "RefuelIcon")?.SceneObject.GetComponent<Sprite>();
        // Parented to the button, so it moves and hides with it.
        var meter = ui.Bar<ProgressBar>("RefuelMeter", button, new Vector2(0f, -50f), new Vector2(360f, 10f), new Color(0f, 0f, 0f, 0.5f),
            Color.FromBytes(0x2E, 0xA0, 0x4F));
        button.SceneObject.AddComponent<RefuelingButton>(r =>
        {
            r.SelectedType = type;
            r.FuelingLabel = caption;
            r.FuelingSprite = picture;
            r.RefuelMeter = meter;
        });
    }

    /// <summary>
    /// Searches below root, depth first, and returns the first exact match or null; root itself is
    /// not tested. Each child's whole branch is searched before its next sibling, so with children
    /// A and X, where A also holds an X, the one inside A wins. Names should therefore be unique
    /// within the searched branch.
    /// </summary>
    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The firefighter on foot with the hose in his hands, inactive until the player gets out.</summary>
    /// <remarks>
    /// The nozzle, where the hose rope ends and the stream starts, is held low at his right, so the hose comes into view
    /// as he looks down; it points a touch up, so the stream arcs into the middle of the view.
    /// </remarks>
    private static PlayerHandler BuildFirefighter(Scene scene)
    {
        var walker = scene.CreateObject("Firefighter");
        var head = scene.CreateObject("Head", walker.Transform);
        var nozzle = scene.CreateObject("HoseNozzle", walker.Transform);
        nozzle.Transform.LocalPosition = new Vector3(0.3f, -0.45f, 0.5f);
        // The slight yaw brings the aim back towards the middle: from 0.3 to the right, 1.5
        // degrees inward meets the centre line after about 0.3 / tan(1.5°) = 11.5 units.
        nozzle.Transform.LocalEulerAngles = new Vector3(-5f, -1.5f, 0f);
        var stream = WaterEffects.Stream(nozzle);
        // Created at the top of the scene rather than under the walker, so hiding the firefighter
        // does not hide it.
        var reactions = scene.CreateObject("Hose Reactions");
        WaterParticleCollisionHandler.Attach(nozzle, stream, reactions);
        var spray = nozzle.AddComponent<AudioSource>(s =>
        {
            s.Clip = GameClips.HoseSpray();
            s.Loop = true;
            s.Spatial = true;
        });
        var player = walker.AddComponent<PlayerHandler>(p =>
        {
            p.WaterSystem = stream;
            p.HoseAudioSource = spray;
            p.CameraTransform = head.Transform;
            // Each mask has one bit per layer, so the layer numbers are shifted before they are
            // joined. Both terrain and road count as ground for the walker.
            p.GroundLayers = (1 << GameLayers.Terrain) | (1 << GameLayers.Road);
            p.ObstacleLayers = (1 << GameLayers.Buildings) | (1 << GameLayers.Default);
            // The same layers as the walking obstacles plus AI vehicles, so traffic counts when
            // getting out but is not in the walking mask.
            p.ExitVehicleObstacleLayers = (1 << GameLayers.Buildings) | (1 << GameLayers.Default) | (1 << GameLayers.AIVehicles);
        });
        // Hides the head, nozzle, stream and spray sound along with the walker, since they are all
        // on it or beneath it.
        walker.SetActive(false);
        return player;
    }
}
