/*
 * Adds a Raylib window, drawing, sound and input to the base host by overriding its hooks.
 * OpenDevices creates the window and then what depends on it, so it has to run before PollDevices,
 * AfterFrame or DrawFrame. The base receives DrawFrame through FrameRenderer, and DrawFrame also
 * writes the queued screenshots. Dispose takes the devices down before handing over to the base.
 */
using Quellary.Desktop.Audio;
using Quellary.Desktop.Input;
using Quellary.Desktop.Rendering;
using Quellary.Desktop.Text;
using Quellary.Desktop.UI;
using Quellary.Engine;
using Quellary.Game.Hosting;
using Raylib_cs;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.Hosting;

/// <summary>The game host with a Raylib window: drawing, the audio device, keyboard, mouse and pads, screenshots.</summary>
public sealed partial class WindowedGameHost : GameHost
{
    private readonly RaylibInput _input = new();
    private bool _windowOpen;
    private bool _hadFocus = true;
    private SceneRenderer? _sceneRenderer;
    private UiRenderer? _ui;
    private GameFont? _font;
    private RaylibAudioDevice? _audio;

    /// <summary>
    /// OpenDevices casts the context's application back to DesktopApplication, so this factory must
    /// keep returning that type.
    /// </summary>
    public WindowedGameHost(LaunchOptions options)
        : base(options, log => new DesktopApplication(log, windowed: true))
    {
    }

    /// <summary>
    /// The base is asked first; Raylib's own close request counts only when the base is not done.
    /// </summary>
    public override bool IsDone => base.IsDone || Raylib.WindowShouldClose();

    protected override Action<EngineScene>? FrameRenderer => DrawFrame;

    protected override void OpenDevices(EngineContext context)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software rasteriser it multiplies the cost of every pixel.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var size = Options.Window ?? WindowSize.Reference;
        Raylib.InitWindow(size.Width, size.Height, "Quellary");
        // Recorded at once, so Dispose closes the window even if a later step here throws.
        _windowOpen = true;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        ((DesktopApplication)context.Application).ApplyFrameRate();
        _font = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"), Log);
        _ui = new UiRenderer(_font.Regular, _font.Bold);
        _sceneRenderer = new SceneRenderer();
        _audio = RaylibAudioDevice.Open(Log);
    }

    protected override void PollDevices(EngineContext context)
    {
        _input.Poll(context.Input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        // Only a change of focus is passed on, so the loop gets one call per switch and not one
        // per frame.
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            Loop.SendFocusChanged(focused);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F10))
        {
            // The name is chosen by looking for a free file, but the picture is written only when
            // DrawFrame next runs.
            RequestScreenshot(NextScreenshotPath());
        }
    }

    protected override float MeasuredFrameTime() => Raylib.GetFrameTime();

    /// <summary>
    /// With an active scene only the sound needs updating here; without one, an empty frame is
    /// still presented.
    /// </summary>
    protected override void AfterFrame(EngineContext context)
    {
        if (context.Scenes.Active is { } scene)
        {
            _audio?.Update(scene, context.Mixer);
        }
        else
        {
            // Keep the window alive while no scene draws.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Queues the path before redrawing, because DrawFrame captures whatever is in the queue.
    /// </summary>
    protected override void CaptureLastFrame(string path)
    {
        RequestScreenshot(path);
        if (Context.Scenes.Active is { } scene)
        {
            // The last frame is already shown; draw it once more to capture it.
            DrawFrame(scene);
        }
        else
        {
            SkipScreenshots();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Font and renderer are released while the graphics context still exists, since
            // CloseWindow destroys it. Clearing the fields lets Dispose run twice.
            _audio?.Dispose();
            _audio = null;
            _sceneRenderer?.Dispose();
            _sceneRenderer = null;
            _font?.Dispose();
            _font = null;
            if (_windowOpen)
            {
                Raylib.CloseWindow();
                _windowOpen = false;
            }
        }
        base.Dispose(disposing);
    }

    private void DrawFrame(EngineScene scene)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var sky = SceneRenderer.SkyColor(scene);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(sky.R), ToByte(sky.G), ToByte(sky.B), (byte)255));
        // The UI is drawn after the scene and so lies on top of it.
        _sceneRenderer!.Draw(scene, width, height);
        _ui!.Draw(scene, width, height);
        // Reads the back buffer, so it must come before EndDrawing swaps it away.
        CaptureScreenshots();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Rounds and then clamps: 0.25 gives 63.75 and so 64, while a negative channel gives 0.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
