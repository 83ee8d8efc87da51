using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using Quellary.Game.Scenes;

namespace Quellary.Game.Tests.Fixtures;

/// <summary>The full game scene, run headless at 60 frames per second.</summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public GameFixture(EngineContext? context = null)
    {
        Context = context ?? new EngineContext();
        Context.Log.AddSink(LogLines);
        QuellaryGame.RegisterScenes(Context.Scenes);
        Scene = Context.Scenes.Load(QuellaryGame.GameSceneIndex);
        Loop = new EngineLoop(Context);
    }

    public EngineContext Context { get; }

    public Scene Scene { get; private set; }

    public EngineLoop Loop { get; }

    public MemoryLogSink LogLines { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>Starts the game scene again on the same store, as a second launch would.</summary>
    public void Restart()
    {
        Scene = Context.Scenes.Load(QuellaryGame.GameSceneIndex);
        Step(2);
    }

    /// <summary>Closes the help, starts the map behind <paramref name="button"/> and steps until the driving screen is up.</summary>
    public void EnterMap(string button = "StartGameMap1")
    {
        Play($"""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click {button}
            """);
        for (var i = 0; i < 120 && ScreenManager.Instance?.IsIngame() != true; i++)
        {
            Step();
        }
        Assert.True(ScreenManager.Instance!.IsIngame(), "never got in game");
    }

    /// <summary>Plays script lines (frame numbers relative to now) until they are done.</summary>
    public InputScriptRunner Play(string script, int extraFrames = 2)
    {
        var parsed = InputScript.Parse(script, "test.script");
        var runner = new InputScriptRunner(parsed, Context);
        var last = parsed.Commands.Count == 0 ? 0 : parsed.Commands[^1].Frame;
        for (var frame = 0L; frame <= last + extraFrames && !runner.IsFinished; frame++)
        {
            runner.BeforeFrame(frame);
            Loop.RunFrame(FrameTime);
        }
        Assert.True(runner.Error is null, runner.Error);
        return runner;
    }

    public void Dispose() => Scene.Teardown();
}
