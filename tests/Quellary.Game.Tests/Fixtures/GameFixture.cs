using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using Quellary.Game.Hosting;

namespace Quellary.Game.Tests.Fixtures;

/// <summary>The full game scene on the game's own host, run headless at 60 frames per second.</summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = LaunchOptions.DefaultFixedDeltaTime;

    public GameFixture(EngineContext? context = null)
    {
        Context = context ?? new EngineContext();
        Context.Log.AddSink(LogLines);
        Host = new GameHost(Context, new LaunchOptions { Headless = true, SkipsStartScene = true });
        Host.Start();
        Scene = Context.Scenes.Active!;
    }

    public GameHost Host { get; }

    public EngineContext Context { get; }

    public Scene Scene { get; private set; }

    public EngineLoop Loop => Host.Loop;

    public MemoryLogSink LogLines { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Starts the game scene again on the same store, as a second launch would.</summary>
    public void Restart()
    {
        Scene = Host.LoadGameScene();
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
        var runner = Host.Play(InputScript.Parse(script, "test.script"), extraFrames);
        Assert.True(runner.Error is null, runner.Error);
        return runner;
    }

    public void Dispose()
    {
        Scene.Teardown();
        Host.Dispose();
    }
}
