/*
 * Runs the game once, from launch options to a process exit code. Run loads the optional input
 * script, builds the engine context, opens a window unless the run is headless, loads scene 0 and
 * stays in RunFrames until ShouldStop says so; FinishRun then writes the closing outputs and shuts
 * the loop down. That order matters, because the nullable fields are filled step by step and later
 * methods use them without checking. Screenshot requests from the script, the options and the F10
 * key share one queue, emptied by DrawFrame or, without a picture, by SkipScreenshots. Dispose
 * releases the devices and the log file separately from Run.
 */
using System.Text;
using Quellary.Desktop.Audio;
using Quellary.Desktop.Input;
using Quellary.Desktop.Rendering;
using Quellary.Desktop.Text;
using Quellary.Desktop.UI;
using Quellary.Game.Diagnostics;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Engine.Rendering;
using Quellary.Engine.Storage;
using Quellary.Game.Scenes;
using Raylib_cs;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.Hosting;

/// <summary>Owns one run of the game: log, store, window, devices and the frame loop, headless or windowed.</summary>
public sealed partial class GameHost : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly Log _log = new();
    /// <summary>
    /// Paths wait here until DrawFrame next runs, so one picture can serve several requests. With a
    /// window but no active scene they stay queued.
    /// </summary>
    private readonly List<string> _pendingScreenshots = [];
    private readonly RaylibInput _input = new();
    private TextWriterLogSink? _logFile;
    private string? _dataDirectory;
    private EngineContext? _context;
    private EngineLoop? _loop;
    private InputScriptRunner? _script;
    private bool _windowOpen;
    /// <summary>
    /// Starts true so that a window opening with focus sends no change; only a difference from this
    /// value reaches the loop.
    /// </summary>
    private bool _hadFocus = true;
    private SceneRenderer? _sceneRenderer;
    private UiRenderer? _ui;
    private GameFont? _font;
    private RaylibAudioDevice? _audio;
    /// <summary>
    /// Zero-based number of the current frame, kept as a field because ShouldStop compares it with
    /// the frame limit.
    /// </summary>
    private long _frame;

    public GameHost(LaunchOptions options)
    {
        _options = options;
        _log.AddSink(new TextWriterLogSink(Console.Error, "standard error"));
    }

    private bool Windowed => !_options.Headless;

    /// <summary>Runs until the frame limit, a quit request, the window closing or the script's end; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            // The script is read before anything else, so a bad one ends the run before a log file
            // or window is opened.
            var script = LoadScript();
            // LoadScript returns null both for no script and for a failed one; a path in the
            // options tells the two apart. The failure has already been printed.
            if (script is null && _options.ScriptPath is not null)
            {
                return 2;
            }
            _context = CreateContext();
            if (script is not null)
            {
                _script = new InputScriptRunner(script, _context)
                {
                    ScreenshotRequested = RequestScreenshot,
                    DumpRequested = WriteDump,
                };
            }
            if (Windowed)
            {
                OpenWindow();
            }
            QuellaryGame.RegisterScenes(_context.Scenes);
            _context.Scenes.Load(0);
            // Without a renderer the headless loop never reaches DrawFrame, whose renderers exist
            // only after OpenWindow.
            _loop = new EngineLoop(_context) { Render = Windowed ? DrawFrame : null };
            RunFrames();
            FinishRun();
            // Only a finished script decides the exit code. A run ended first by the frame limit,
            // a quit request or the window closing returns 0.
            return _script is { IsFinished: true } ? _script.ExitCode : 0;
        }
        catch (Exception ex)
        {
            // Landing here skips whatever was left of FinishRun, so the final dump may be missing;
            // open devices stay open until Dispose.
            _log.Error($"Quellary stopped on an unexpected error: {ex}");
            return 1;
        }
    }

    /// <summary>
    /// The renderer and font go before CloseWindow, which destroys the graphics context they were
    /// created in, and the log file goes last. Cleared fields make a second call do nothing, and a
    /// run that failed halfway releases just what it had opened.
    /// </summary>
    public void Dispose()
    {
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
        _logFile?.Dispose();
        _logFile = null;
    }

    private InputScript? LoadScript()
    {
        if (_options.ScriptPath is not { } path)
        {
            return null;
        }
        try
        {
            return InputScript.Parse(File.ReadAllText(path), Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Quellary: script '{path}': {ex.Message}");
            return null;
        }
    }

    private EngineContext CreateContext()
    {
        // Comes first because the default log path and the settings path are both built from it.
        // An explicit log path wins, and with neither there is no log file.
        _dataDirectory = DataDirectory.Prepare(_options.DataDirectory, _log);
        OpenLogFile(_options.LogPath ?? (_dataDirectory is null ? null : Path.Combine(_dataDirectory, "quellary.log")));
        var store = _dataDirectory is null
            ? new KeyValueStore(_log)
            : new KeyValueStore(_log, Path.Combine(_dataDirectory, "settings.json"));
        // Headless runs repeat exactly unless a seed says otherwise; a played game varies.
        var seed = _options.Seed ?? (_options.Headless ? 1 : Environment.TickCount);
        return new EngineContext(_log)
        {
            Store = store,
            Application = new DesktopApplication(_log, Windowed),
            Random = new Random(seed),
        };
    }

    private void OpenLogFile(string? path)
    {
        if (path is null)
        {
            return;
        }
        try
        {
            // The full path gives a bare name such as "run.log" the working directory as its
            // parent; a root path has no parent, hence the check below.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            // Starts the file afresh on each run and writes UTF-8 without a byte order mark.
            _logFile = new TextWriterLogSink(new StreamWriter(path, append: false, new UTF8Encoding(false)), $"log file '{path}'", ownsWriter: true);
            _log.AddSink(_logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Log file '{path}' cannot be written ({ex.Message}); logging to the console only.");
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software rasteriser it multiplies the cost of every pixel.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Quellary");
        // Set straight after InitWindow, so that Dispose closes the window even if loading the
        // font or renderers below throws.
        _windowOpen = true;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        ((DesktopApplication)_context!.Application).ApplyFrameRate();
        _font = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"), _log);
        _ui = new UiRenderer(_font.Regular, _font.Bold);
        _sceneRenderer = new SceneRenderer();
        _audio = RaylibAudioDevice.Open(_log);
    }

    private void RunFrames()
    {
        var context = _context!;
        var fixedDt = _options.EffectiveFixedDeltaTime;
        for (_frame = 0; ; _frame++)
        {
            // Runs before the frame itself, so a screenshot the script asks for here can be
            // captured by this same frame's drawing.
            _script?.BeforeFrame(_frame);
            if (Windowed)
            {
                PollWindow(context);
            }
            // A null ScreenshotAt never equals the frame number, while 0 asks for the first frame.
            // The path is taken as present whenever ScreenshotAt is set.
            if (_options.ScreenshotAt == _frame)
            {
                RequestScreenshot(_options.ScreenshotPath!);
            }
            // A fixed step replaces the measured time when the options give one.
            _loop!.RunFrame(fixedDt ?? Raylib.GetFrameTime());
            if (context.Scenes.Active is { } scene)
            {
                _audio?.Update(scene, context.Mixer);
            }
            else if (Windowed)
            {
                // Keep the window alive while no scene draws.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
            }
            if (!Windowed)
            {
                // Nothing draws in a headless run, so requests are logged and dropped here instead
                // of piling up.
                SkipScreenshots();
            }
            // Tested after the frame, so at least one frame runs even with a limit of 0.
            if (ShouldStop(context))
            {
                return;
            }
        }
    }

    private void PollWindow(EngineContext context)
    {
        _input.Poll(context.Input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            _loop!.SendFocusChanged(focused);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F10))
        {
            RequestScreenshot(NextScreenshotPath());
        }
    }

    /// <summary>
    /// _frame + 1 is the number of frames completed: with a limit of 3 the run stops after frame 2,
    /// when 2 + 1 &gt;= 3.
    /// </summary>
    private bool ShouldStop(EngineContext context) =>
        (_options.Frames is { } frames && _frame + 1 >= frames)
        || context.Application.IsQuitRequested
        || (Windowed && Raylib.WindowShouldClose())
        || _script is { IsFinished: true };

    private void FinishRun()
    {
        // A screenshot path without a frame number means the end of the run; with a number,
        // RunFrames has dealt with it.
        if (_options.ScreenshotPath is { } path && _options.ScreenshotAt is null)
        {
            RequestScreenshot(path);
            if (Windowed && _context!.Scenes.Active is { } scene)
            {
                // The last frame is already shown; draw it once more to capture it.
                DrawFrame(scene);
            }
            else
            {
                SkipScreenshots();
            }
        }
        if (_options.DumpStatePath is { } dump)
        {
            WriteDump(dump);
        }
        // Shut down last, so the screenshot and the dump above still see the running state.
        _loop?.Shutdown();
    }

    private void DrawFrame(EngineScene scene)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var sky = SceneRenderer.SkyColor(scene);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(sky.R), ToByte(sky.G), ToByte(sky.B), (byte)255));
        _sceneRenderer!.Draw(scene, width, height);
        _ui!.Draw(scene, width, height);
        // Must stay after both Draw calls and before EndDrawing, which swaps the buffers;
        // otherwise the picture would lack the UI or show another frame.
        CaptureScreenshots();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Serves both the script's dump requests and the final dump. A file error is logged and not
    /// rethrown, so the run goes on.
    /// </summary>
    private void WriteDump(string path)
    {
        try
        {
            EnsureDirectoryFor(path);
            File.WriteAllText(path, StateDump.ToJson(_context!), new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"State dump '{path}' could not be written: {ex.Message}");
        }
    }

    private static void EnsureDirectoryFor(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
    }

    /// <summary>
    /// Maps 0..1 to 0..255 and clamps what lies outside: 0.5 gives 127.5, rounded to 128, and 1.2
    /// gives 306, cut to 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
