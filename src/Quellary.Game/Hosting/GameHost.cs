using System.Diagnostics;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Game.Diagnostics;
using Quellary.Game.Front;
using Quellary.Game.Scenes;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Game.Hosting;

/// <summary>
/// Runs the game scene frame by frame: script, devices, engine frame, output, stop condition.
/// Headless as it stands (tests, benchmarks, <c>--headless</c>); the desktop adds its window and devices by overriding the hooks.
/// </summary>
public partial class GameHost : IDisposable
{
    private readonly EngineContext? _givenContext;
    private readonly Func<Log, IApplicationServices>? _createApplication;
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private EngineContext? _context;
    private EngineLoop? _loop;
    private InputScriptRunner? _script;
    private long _scriptStartFrame;

    /// <summary>A run of its own: the context (store, log file, seed) is made from the options when it starts.</summary>
    /// <param name="createApplication">The application services; headless ones that only record requests by default.</param>
    public GameHost(LaunchOptions options, Func<Log, IApplicationServices>? createApplication = null)
    {
        Options = options;
        Log = new Log();
        Log.AddSink(new TextWriterLogSink(Console.Error, "standard error"));
        _createApplication = createApplication;
    }

    /// <summary>A run on a context the caller made and keeps: a test's store and log, a benchmark's.</summary>
    public GameHost(EngineContext context, LaunchOptions options)
    {
        Options = options;
        Log = context.Log;
        _givenContext = context;
    }

    public LaunchOptions Options { get; }

    public Log Log { get; }

    public EngineContext Context => _context ?? throw new InvalidOperationException("The host has not started.");

    public EngineLoop Loop => _loop ?? throw new InvalidOperationException("The host has not started.");

    /// <summary>True once <see cref="Start"/> has built the game scene.</summary>
    public bool IsStarted => _loop is not null;

    /// <summary>The script of the run, or of the <see cref="Play"/> under way.</summary>
    public InputScriptRunner? Script => _script;

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>The run is over: its frame count is reached, the game asked to quit or its script finished.</summary>
    public virtual bool IsDone =>
        (Options.Frames is { } frames && Frame >= frames)
        || Context.Application.IsQuitRequested
        || _script is { IsFinished: true };

    /// <summary>The exit code of a run that ends with a requested output (state dump, screenshot) not written.</summary>
    public const int OutputFailedExitCode = 3;

    /// <summary>The script's code when it failed or quit with one; else 3 when an output could not be written; else 0.</summary>
    public int ExitCode => _script is { IsFinished: true, ExitCode: not 0 } ? _script.ExitCode : HasFailedOutput ? OutputFailedExitCode : 0;

    /// <summary>Runs until <see cref="IsDone"/>, then finishes; returns the exit code (2 for a script that cannot be read, 3 for an output not written, 1 for a crash).</summary>
    public int Run()
    {
        try
        {
            if (!Start())
            {
                return 2;
            }
            do
            {
                RunFrame();
            }
            while (!IsDone);
            Finish();
            return ExitCode;
        }
        catch (Exception ex)
        {
            Log.Error($"Quellary stopped on an unexpected error: {ex}");
            return 1;
        }
    }

    /// <summary>Reads the script, makes the context, opens the devices and loads the start scene (or the game scene); false when the script cannot be read.</summary>
    public bool Start()
    {
        InputScript? script = null;
        if (Options.ScriptPath is { } path && (script = LoadScript(path)) is null)
        {
            return false;
        }
        _context = _givenContext ?? CreateContext();
        if (script is not null)
        {
            Attach(script);
        }
        OpenDevices(_context);
        QuellaryGame.RegisterScenes(_context.Scenes, Options.PublisherEdition ? FrontEdition.Publisher : FrontEdition.Desktop, Options.TrafficPopulation);
        if (Options.SkipsStartScene)
        {
            LoadGameScene();
        }
        else
        {
            _context.Scenes.Load(QuellaryGame.StartSceneIndex);
        }
        _loop = new EngineLoop(_context) { Render = FrameRenderer };
        return true;
    }

    /// <summary>Loads the game scene afresh on the same context, as a second launch would.</summary>
    public EngineScene LoadGameScene() => Context.Scenes.Load(QuellaryGame.GameSceneIndex);

    /// <summary>One frame: the script's commands, the devices, the engine's frame, then what follows it.</summary>
    public void RunFrame()
    {
        _script?.BeforeFrame(Frame - _scriptStartFrame);
        PollDevices(Context);
        if (Options.ScreenshotAt == Frame)
        {
            RequestScreenshot(Options.ScreenshotPath!);
        }
        Loop.RunFrame(Options.EffectiveFixedDeltaTime ?? MeasuredFrameTime());
        AfterFrame(Context);
        Frame++;
    }

    /// <summary>Plays script lines, numbered from the current frame, until they are done or the script finishes.</summary>
    public InputScriptRunner Play(InputScript script, int extraFrames)
    {
        var runner = Attach(script);
        var last = script.Commands.Count == 0 ? 0 : script.Commands[^1].Frame;
        try
        {
            for (var frame = 0L; frame <= last + extraFrames && !runner.IsFinished; frame++)
            {
                RunFrame();
            }
        }
        finally
        {
            _script = null;
        }
        return runner;
    }

    /// <summary>The end of the run: the last screenshot, the state dump, then the engine's shutdown.</summary>
    public void Finish()
    {
        if (Options.ScreenshotPath is { } path && Options.ScreenshotAt is null)
        {
            CaptureLastFrame(path);
        }
        if (Options.DumpStatePath is { } dump)
        {
            WriteDump(dump);
        }
        Loop.Shutdown();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            CloseLogFile();
        }
    }

    /// <summary>Opens the window and devices; runs once the context exists and before the game scene is built.</summary>
    protected virtual void OpenDevices(EngineContext context)
    {
    }

    /// <summary>Reads the devices into the context's input; runs after the script, before the frame.</summary>
    protected virtual void PollDevices(EngineContext context)
    {
    }

    /// <summary>Draws a frame; null for a run that draws nothing.</summary>
    protected virtual Action<EngineScene>? FrameRenderer => null;

    /// <summary>Runs after each frame: a run without a window lets its screenshot requests go.</summary>
    protected virtual void AfterFrame(EngineContext context) => SkipScreenshots();

    /// <summary>The time of the frame just shown, for runs without a fixed frame time.</summary>
    protected virtual float MeasuredFrameTime()
    {
        var seconds = (float)_frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();
        return seconds;
    }

    /// <summary>Takes the final screenshot; without a window there is nothing to take.</summary>
    protected virtual void CaptureLastFrame(string path)
    {
        RequestScreenshot(path);
        SkipScreenshots();
    }

    private InputScriptRunner Attach(InputScript script)
    {
        _script = new InputScriptRunner(script, Context)
        {
            ScreenshotRequested = RequestScreenshot,
            DumpRequested = WriteDump,
        };
        _scriptStartFrame = Frame;
        return _script;
    }

    private static InputScript? LoadScript(string path)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Quellary: script '{path}': {ex.Message}");
            return null;
        }
    }
}
