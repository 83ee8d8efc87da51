/*
 * Builds the settings overlay on a canvas of its own: volume, music and display controls on the
 * left, the list of controls on the right and Back at the foot. BuildSettings creates the widgets
 * through PlainControls, then hands most of them to a SettingsScreen component on the canvas. No
 * setting is read or stored here.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Settings;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The keyboard and gamepad controls, as the settings screen lists them.</summary>
    public const string ControlsTable = """
        W / S, ↑ / ↓ — drive, brake, reverse · RT / LT
        A / D, ← / → — steer, menus · left stick, D-pad
        C — get in or out · Y
        Q — siren (driving), hose (on foot) · B
        N — boost
        Left shift / Esc — accept / decline a job · LB / RB
        Mouse drag, wheel — camera · right stick, X
        Esc — back, pause · Back
        Enter — press the highlighted button · A, Start
        F11 — full screen    F10 — screenshot    H — help
        """;

    private static readonly Color SettingsCard = new(0.12f, 0.16f, 0.24f, 0.98f);

    /// <summary>
    /// The card is an image drawn behind the rest, not their parent: all positions count from the
    /// panel's centre, so moving the card leaves the widgets where they are.
    /// </summary>
    private static void BuildSettings(Scene scene)
    {
        var ui = new PlainControls(scene);
        // Name and sorting order are SettingsScreen's own constants, so code that uses them agrees
        // with this canvas.
        var canvas = ui.Canvas(SettingsScreen.ObjectName, SettingsScreen.SortingOrder);
        var panel = ui.ModalPanel("SettingsPanel", canvas.Transform, new Color(0f, 0f, 0f, 0.6f));
        ui.Image("Card", panel.Transform, Vector2.Zero, new Vector2(1180f, 660f), SettingsCard, 0.08f);
        ui.Text("Title", panel.Transform, new Vector2(0f, 285f), "Settings  设置", 44f);

        ui.Text("MasterVolumeLabel", panel.Transform, new Vector2(-400f, 200f), "Master volume  主音量", 28f, 300f, TextAlignment.Left);
        var masterValue = ui.Text("MasterVolumeValue", panel.Transform, new Vector2(-80f, 200f), "", 28f, 80f);
        var master = ui.Slider("MasterVolumeSlider", panel.Transform, new Vector2(-360f, 150f), 380f, GameSettings.MaxMasterVolume);
        // Shares the start scene's music controls; nothing is returned, so SettingsScreen gets no
        // reference to them below.
        StartSceneBuilder.BuildMusicSetting(ui, panel.Transform, new Vector2(-510f, 80f));
        var borderless = ui.Toggle("BorderlessToggle", panel.Transform, new Vector2(-510f, -40f), "Borderless full screen  无边框全屏", 420f);
        var detail = ui.Toggle("HighDetailToggle", panel.Transform, new Vector2(-510f, -110f), "High detail  高画质", 420f);
        var invert = ui.Toggle("InvertYToggle", panel.Transform, new Vector2(-510f, -180f), "Invert camera up / down  反转视角", 420f);

        ui.Text("ControlsTitle", panel.Transform, new Vector2(270f, 200f), "Controls  操作", 30f, 520f);
        ui.Text("ControlsTable", panel.Transform, new Vector2(270f, 10f), ControlsTable, 19f, 540f, TextAlignment.Left);
        var back = ui.Button("SettingsBack", panel.Transform, new Vector2(0f, -275f), new Vector2(280f, 66f), "Back  返回",
            Color.FromBytes(0x2F, 0x6F, 0xD8));

        // Comes last because the callback assigns widgets created above. A new widget needs its
        // own assignment here before SettingsScreen can use it.
        canvas.AddComponent<SettingsScreen>(s =>
        {
            s.Panel = panel;
            s.MasterVolume = master;
            s.MasterVolumeValue = masterValue;
            s.Borderless = borderless;
            s.HighDetail = detail;
            s.InvertY = invert;
            s.BackButton = back;
        });
    }
}
