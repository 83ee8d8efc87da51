/*
 * Gives tests an empty scene and a loop to step it at a fixed 1/60 s, so 60 frames are one second.
 * The static CollisionDestroy.playNow is cleared on entry and on disposal, because it would
 * otherwise carry over between tests.
 */
using Quellary.Engine;
using Quellary.Engine.Scene;

namespace Quellary.Game.Tests.World;

/// <summary>An empty scene with an engine loop, for props, lights and camera helpers.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture()
    {
        Quellary.Game.World.CollisionDestroy.playNow = false;
        Scene = Context.Scenes.LoadEmpty("world");
        Loop = new EngineLoop(Context);
    }

    public EngineContext Context { get; } = new();

    public Scene Scene { get; }

    public EngineLoop Loop { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(1f / 60f);
        }
    }

    public void Dispose()
    {
        Scene.Teardown();
        Quellary.Game.World.CollisionDestroy.playNow = false;
    }
}
