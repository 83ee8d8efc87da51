using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Engine.Tests.Scenes;

/// <summary>An engine with an empty active scene, a loop and a captured log.</summary>
internal sealed class TestWorld
{
    public const float FrameTime = 1f / 60f;

    public TestWorld()
    {
        Context = new EngineContext();
        Context.Log.AddSink(LogLines);
        Scene = Context.Scenes.LoadEmpty("test");
        Loop = new EngineLoop(Context);
    }

    public EngineContext Context { get; }

    public EngineScene Scene { get; }

    public EngineLoop Loop { get; }

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Everything the recorders of this world wrote, in order.</summary>
    public List<string> Events { get; } = [];

    public Recorder AddRecorder(string objectName, string? label = null, SceneObject? onto = null)
    {
        var sceneObject = onto ?? Scene.CreateObject(objectName);
        return sceneObject.AddComponent<Recorder>(r =>
        {
            r.Label = label ?? objectName;
            r.Events = Events;
        });
    }

    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(frameTime);
        }
    }

    /// <summary>The recorded events since the last call, then forgets them; fixed steps can be left out.</summary>
    public List<string> TakeEvents(bool includeFixed = true)
    {
        var taken = Events.Where(e => includeFixed || !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();
        Events.Clear();
        return taken;
    }
}
