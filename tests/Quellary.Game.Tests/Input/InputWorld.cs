using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Game.Input;

namespace Quellary.Game.Tests.Input;

/// <summary>A scene with only an input manager (and whatever a test adds), stepped at 60 frames per second.</summary>
internal sealed class InputWorld : IDisposable
{
    public InputWorld(IEnumerable<ButtonMapping>? map = null)
    {
        Context.Log.AddSink(LogLines);
        Scene = Context.Scenes.LoadEmpty("input");
        Loop = new EngineLoop(Context);
        Manager = Scene.CreateObject("Managers").AddComponent<InputManager>(m => m.ButtonMap.AddRange(map ?? []));
    }

    public EngineContext Context { get; } = new();

    public InputState Devices => Context.Input;

    public Scene Scene { get; }

    public EngineLoop Loop { get; }

    public InputManager Manager { get; }

    public MemoryLogSink LogLines { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>A key row that reads <paramref name="key"/> in every column.</summary>
    public static ButtonMapping KeyRow(string name, params int[] keys) => new()
    {
        RefName = name,
        KeyboardKeyName = keys,
        XboxKeyName = keys,
        SonyKeyName = keys,
        Sony_DS3KeyName = keys,
        AmazonKeyName = keys,
        DefaultKeyName = keys,
    };

    /// <summary>An axis row that reads the platform axis of the same name in every column.</summary>
    public static ButtonMapping AxisRow(string name) => new()
    {
        RefName = name,
        KeyboardInputType = InputManager.InputType.Axis,
        KeyboardAxisName = [name],
        XboxInputType = InputManager.InputType.Axis,
        XboxAxisName = [name],
        SonyInputType = InputManager.InputType.Axis,
        SonyAxisName = [name],
        Sony_DS3InputType = InputManager.InputType.Axis,
        Sony_DS3AxisName = [name],
        AmazonInputType = InputManager.InputType.Axis,
        AmazonAxisName = [name],
        DefaultInputType = InputManager.InputType.Axis,
        DefaultAxisName = [name],
    };

    public void Dispose() => Scene.Teardown();
}
