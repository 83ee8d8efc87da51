/*
 * Assembles the start scene in two steps, divided by the yield of 0.4: first the objects for
 * adverts, settings and music, then the canvases. The canvas builders share one pattern:
 * PlainControls makes the widgets, with modal panels hidden from the start, and a component added
 * to the canvas last receives the references to them. The edition decides just two things, the
 * delay of the reminder's tip and whether the count-down tip is built. Nothing here shows a panel;
 * that is left to the components.
 */
using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Content;
using Quellary.Game.Front;
using Quellary.Game.Publisher;
using Quellary.Game.Settings;

namespace Quellary.Game.Scenes;

/// <summary>The start scene: the publisher's canvas with its home, loading and pause panels, the reminder, the music and the host widgets.</summary>
/// <remarks>Its objects outlive the scene: they move into the game scene when the start button has loaded it.</remarks>
public static class StartSceneBuilder
{
    /// <summary>The build's support mail domain; the host supplies the mailbox.</summary>
    public const string SupportMailDomain = "@quellary.example";

    /// <summary>
    /// Opaque, so the home and loading panels hide whatever is behind them.
    /// </summary>
    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.1f, 1f);
    /// <summary>
    /// Alpha 0.6 lets the picture behind show through the pause and tip panels.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Card = new(0.12f, 0.16f, 0.24f, 0.97f);
    private static readonly Color Go = Color.FromBytes(0x2E, 0xA0, 0x4F);
    private static readonly Color Plain = Color.FromBytes(0x2F, 0x6F, 0xD8);
    private static readonly Color Quiet = new(0.25f, 0.3f, 0.4f);

    // Synthesised once per process: the loop is long.
    private static readonly Lazy<AudioClip> Music = new(GameClips.BackgroundMusic);

    /// <summary>
    /// Captures the edition, leaving a function of the scene alone, which is what a SceneDefinition
    /// takes. A call of that function starts a fresh build.
    /// </summary>
    public static Func<Scene, IEnumerable<float>> For(FrontEdition edition) => scene => Build(scene, edition);

    /// <summary>
    /// An iterator: calling it creates nothing. The first advance runs to the yield, and the
    /// canvases appear only on the second.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, FrontEdition edition)
    {
        var ui = new PlainControls(scene);
        // The advert manager first, so the host widgets' first questions find the host.
        var adverts = scene.CreateObject(ZvADManager.ObjectName);
        adverts.AddComponent<ZvADManager>();
        adverts.AddComponent<ShowADManager>();
        scene.CreateObject(GameSettings.ObjectName).AddComponent<GameSettings>();
        var music = scene.CreateObject(Zv_BgmManager.ObjectName);
        music.AddComponent<AudioSource>();
        // The first read of Music.Value synthesises the clip, so the first build in a process pays
        // for it before yielding 0.4; later builds reuse the clip.
        music.AddComponent<Zv_BgmManager>(m => m._backGroundMusic = Music.Value);
        yield return 0.4f;

        BuildCanvas(ui);
        BuildReminder(ui, edition);
        if (edition.HasCountdownTip)
        {
            BuildCountdownTip(ui);
        }
    }

    /// <summary>
    /// Creates the panels before the controller, whose callback needs references to them. The start
    /// button comes back from BuildHome through the out parameter, because the controller, not the
    /// home panel, holds it.
    /// </summary>
    private static void BuildCanvas(PlainControls ui)
    {
        var canvas = ui.Canvas(Zv_CanvasController.ObjectName, Zv_CanvasController.SortingOrder);
        var home = BuildHome(ui, canvas.Transform, out var start);
        var loading = ui.ModalPanel("LoadingPanel", canvas.Transform, Backdrop);
        ui.Image("Logo", loading.Transform, new Vector2(0f, 90f), new Vector2(150f, 150f), new Color(1f, 0.8f, 0.2f), sprite: "truck");
        ui.Text("Title", loading.Transform, new Vector2(0f, -20f), "Loading…  加载中…", 40f);
        var bar = ui.Slider("LoadingSlider", loading.Transform, new Vector2(0f, -90f), 640f, 1);
        // The factory gives maxValue + 1 steps, here 2, which would leave the bar only empty or
        // full. Zero takes that pair of stops away.
        bar.Steps = 0;
        var pause = ui.ModalPanel("PausePanel", canvas.Transform, Shade);
        ui.Image("Card", pause.Transform, Vector2.Zero, new Vector2(620f, 420f), Card, 0.12f);
        ui.Image("Logo", pause.Transform, new Vector2(0f, 130f), new Vector2(110f, 110f), new Color(1f, 0.35f, 0.2f), sprite: "truck");
        BuildMusicSetting(ui, pause.Transform, new Vector2(-150f, 40f));
        var enter = ui.Button("EnterButton", pause.Transform, new Vector2(0f, -130f), new Vector2(380f, 84f), "", Go, 36f);
        // The caption is a child of the button, inside a pause panel that ModalPanel has already
        // made inactive. Without includeInactive the search would miss it and the controller would
        // get no info text.
        var info = enter.SceneObject.GetComponentInChildren<PlainText>(includeInactive: true);
        pause.AddComponent<Zv_PausePanelController>(c => c.PanelButton = enter);
        // The handler is named on the type, so the button can be wired before the controller
        // component exists. The same button is also the pause panel's PanelButton.
        enter.AddClickListener(Zv_CanvasController.RaiseAllPanelClose);
        canvas.AddComponent<Zv_CanvasController>(c =>
        {
            c.HomePanel = home;
            c.LoadingPanel = loading;
            c.PausePanel = pause;
            c.StartButton = start;
            c.LoadingSlider = bar;
            c._infoText = info;
            // Must match the place in which QuellaryGame.RegisterScenes registers the game scene:
            // second, hence index 1.
            c.GameSceneIndex = QuellaryGame.GameSceneIndex;
        });
    }

    private static SceneObject BuildHome(PlainControls ui, Transform canvas, out Button start)
    {
        var home = ui.ModalPanel("HomePanel", canvas, Backdrop);
        ui.Image("Logo", home.Transform, new Vector2(0f, 230f), new Vector2(130f, 130f), new Color(1f, 0.35f, 0.2f), sprite: "truck");
        ui.Text("Title", home.Transform, new Vector2(0f, 140f), "Quellary", 84f);
        ui.Text("Subtitle", home.Transform, new Vector2(0f, 80f), "消防车与卡车 · Fire engines & trucks", 30f);
        start = ui.Button("StartButton", home.Transform, new Vector2(0f, -10f), new Vector2(400f, 90f), "开始游戏  Start", Go, 38f);
        // The group's origin is the check box, not its middle. The slider sits 150 to the right of
        // it, so -150 centres the slider on the panel.
        BuildMusicSetting(ui, home.Transform, new Vector2(-150f, -120f));

        // The bottom row is laid out by hand: buttons 220 wide with centres 250 apart leave gaps
        // of 30. The last one ends at 110 + 110 = 220 and the mail text, 380 wide around 420,
        // starts at 230. A wider button or a further entry means moving the others.
        var policy = ui.Button(PolicyManager.ObjectName, home.Transform, new Vector2(-390f, -300f), new Vector2(220f, 56f), "隐私政策", Quiet, 24f);
        policy.SceneObject.AddComponent<PolicyManager>();
        var more = ui.Button(MoreGameManager.ObjectName, home.Transform, new Vector2(-140f, -300f), new Vector2(220f, 56f), "更多精彩", Quiet, 24f);
        more.SceneObject.AddComponent<MoreGameManager>();
        var logOut = ui.Button(CleanPackageData.LogOutButton_Name, home.Transform, new Vector2(110f, -300f), new Vector2(220f, 56f), "注销账号", Quiet, 24f);
        logOut.SceneObject.AddComponent<CleanPackageData>();
        // Created empty; EmailManager gets the label and the domain, and the mailbox part is not
        // known here.
        var email = ui.Text(EmailManager.ObjectName, home.Transform, new Vector2(420f, -300f), "", 22f, 380f);
        email.SceneObject.AddComponent<EmailManager>(m =>
        {
            m.EmailNum = email;
            m.EmailDomain = SupportMailDomain;
        });
        return home;
    }

    /// <summary>The music switch, the volume slider and its read-out.</summary>
    internal static void BuildMusicSetting(PlainControls ui, Transform parent, Vector2 position)
    {
        // Called for the home panel and again for the pause panel, so two independent
        // Zv_MusicSetting components exist, with widgets of their own.
        var group = ui.Group("MusicSetting", parent, position);
        var toggle = ui.Toggle("BGMToggle", group.Transform, Vector2.Zero, "音乐  Music", 200f);
        // The switch's label covers 40 to 240 from the group's origin; this text, 160 wide around
        // 360, covers 280 to 440 and so stays clear of it.
        var volume = ui.Text("VolumeValue", group.Transform, new Vector2(360f, 0f), "", 26f, 160f);
        var slider = ui.Slider("VolumeSlider", group.Transform, new Vector2(150f, -60f), 380f, Zv_MusicSetting.MaxVolume);
        group.AddComponent<Zv_MusicSetting>(m =>
        {
            m._BGMController = toggle;
            m._volumeValue = volume;
            m._volumeSlider = slider;
        });
    }

    /// <summary>
    /// Builds a second canvas with a pause panel of its own, separate from the one in BuildCanvas
    /// although both objects are called PausePanel.
    /// </summary>
    private static void BuildReminder(PlainControls ui, FrontEdition edition)
    {
        var canvas = ui.Canvas(Zv_PausePanelManager.ObjectName, Zv_CanvasController.SortingOrder);
        var tip = ui.ModalPanel("TipPanel", canvas.Transform, Shade);
        ui.Image("Card", tip.Transform, Vector2.Zero, new Vector2(720f, 320f), Card, 0.12f);
        var text = ui.Text("TipPanelText", tip.Transform, new Vector2(0f, 50f), "", 32f, 660f);
        var close = ui.Button("TipPanelButton", tip.Transform, new Vector2(0f, -90f), new Vector2(260f, 76f), "确认", Plain);

        var pause = ui.ModalPanel("PausePanel", canvas.Transform, Shade);
        ui.Image("Card", pause.Transform, Vector2.Zero, new Vector2(620f, 420f), Card, 0.12f);
        // Made without a sprite; the manager below receives the image and the sprite name
        // separately.
        var picture = ui.Image("PromoImage", pause.Transform, new Vector2(0f, 60f), new Vector2(220f, 220f), new Color(1f, 0.8f, 0.2f));
        var resume = ui.Button("PausePanelButton", pause.Transform, new Vector2(0f, -140f), new Vector2(320f, 80f), "继续游戏", Go, 34f);
        // The resume button goes both to this controller and to the manager on the canvas, so
        // replacing it means changing both assignments.
        pause.AddComponent<Zv_PausePanelController>(c => c.PanelButton = resume);

        canvas.AddComponent<Zv_PausePanelManager>(m =>
        {
            m.TipDelay = edition.TipDelay;
            m.宣传图 = "truck";
            m.TipPanel = tip;
            m.TipPanelText = text;
            m.TipPanelButton = close;
            m.PausePanel = pause;
            m.PausePanelButton = resume;
            m.PausePanelImage = picture;
        });
    }

    private static void BuildCountdownTip(PlainControls ui)
    {
        var canvas = ui.Canvas("TipTimer", Zv_CanvasController.SortingOrder);
        var panel = ui.ModalPanel("TipPanel", canvas.Transform, Shade);
        ui.Image("Card", panel.Transform, Vector2.Zero, new Vector2(640f, 300f), Card, 0.12f);
        ui.Text("Text", panel.Transform, new Vector2(0f, 50f), "休息一下吧？  Time for a short break?", 32f, 600f);
        // The caption starts empty, and the button is the only widget TipTimer is handed.
        var confirm = ui.Button("Confirm_btn", panel.Transform, new Vector2(0f, -80f), new Vector2(240f, 76f), "", Plain, 34f);
        canvas.AddComponent<TipTimer>(t => t.Confirm_btn = confirm);
        // The count-down tip has no manager of its own to keep it: it lives as long as the canvas it came with.
        canvas.Scene.Context.Scenes.DontDestroyOnLoad(canvas);
    }
}
