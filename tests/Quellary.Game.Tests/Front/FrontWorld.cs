/*
 * Sets up the start scene for the front tests and drives it frame by frame. The constructor
 * registers the start and game scenes, loads the start scene and runs one frame, so a test begins
 * with the components already running. Tests then move time on with the step methods, look
 * components up by object name and press buttons through Click. Disposal tears down whichever
 * scene is active by then.
 */
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Front;
using Quellary.Game.Scenes;

namespace Quellary.Game.Tests.Front;

/// <summary>The shipped start scene in front of a small stand-in game scene whose load takes as many frames as asked.</summary>
internal sealed class FrontWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public FrontWorld(FrontEdition edition, Func<Scene, IEnumerable<float>>? gameScene = null, Engine.Storage.KeyValueStore? store = null)
    {
        Context = store is null ? new EngineContext(Log) : new EngineContext(Log) { Store = store };
        Log.AddSink(Lines);
        Context.Scenes.Register(new SceneDefinition("Start", StartSceneBuilder.For(edition)));
        // Without a scene from the caller, the game scene takes three frames to load and reports
        // 0.5 on each.
        Context.Scenes.Register(new SceneDefinition("Game", gameScene ?? (scene => LoadOver(scene, 3, 0.5f))));
        Context.Scenes.Load(QuellaryGame.StartSceneIndex);
        Loop = new EngineLoop(Context);
        Step();
    }

    /// <summary>
    /// Initialisers run before the constructor body, so the log and its sink exist by the time the
    /// context is built.
    /// </summary>
    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public EngineContext Context { get; }

    public EngineLoop Loop { get; }

    public Zv_CanvasController Canvas => Zv_CanvasController.instance!;

    public Zv_PausePanelManager Reminder => Zv_PausePanelManager.instance!;

    /// <summary>A stand-in game scene built over <paramref name="frames"/> frames, reporting <paramref name="progress"/> on each.</summary>
    public static IEnumerable<float> LoadOver(Scene scene, int frames, float progress)
    {
        // This is an iterator, so the object is created when the loader first advances it and not
        // when LoadOver is called.
        scene.CreateObject("Game world");
        for (var i = 0; i < frames; i++)
        {
            yield return progress;
        }
    }

    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(frameTime);
        }
    }

    /// <summary>Steps until real time reaches <paramref name="seconds"/> since the world began.</summary>
    public void StepUntilRealtime(double seconds, float frameTime = FrameTime)
    {
        // The target is absolute, so callers wanting a delay add the current time to it. The small
        // tolerance keeps rounding in the summed frame times from costing an extra frame.
        while (Context.Time.UnscaledTime < seconds - 1e-6)
        {
            Loop.RunFrame(frameTime);
        }
    }

    /// <summary>Steps until game time reaches <paramref name="seconds"/>.</summary>
    public void StepUntilGameTime(double seconds, float frameTime = FrameTime)
    {
        // Game time stands still while the time scale is 0, so calling this with the game paused
        // would loop forever; use the real-time variant there.
        while (Context.Time.Time < seconds - 1e-6)
        {
            Loop.RunFrame(frameTime);
        }
    }

    /// <summary>
    /// Throws with the type and object name, since a null would surface later as a less telling
    /// failure.
    /// </summary>
    public T Find<T>(string objectName) where T : Component =>
        Context.Scenes.Active!.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public static void Click(Button button)
    {
        // Refuses a press that a player could not make, so a disabled or covered button fails the
        // test here.
        Assert.True(button.IsEnabled && button.CanReceivePointer, $"'{button.SceneObject.Name}' cannot be pressed");
        button.SimulateClick();
    }

    public void Dispose() => Context.Scenes.Active?.Teardown();
}
