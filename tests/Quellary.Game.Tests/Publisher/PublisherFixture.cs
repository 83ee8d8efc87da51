/*
 * Sets up what the publisher tests share: a log with a memory sink, a temporary assets directory,
 * an engine context with the recording host, and an empty scene. The constructor writes the advert
 * list file, if one is given, before any manager exists. A test then adds its own objects and
 * calls CreateManagers, which loads the list and runs one frame. Dispose tears the scenes down and
 * deletes the directory.
 */
using System.Text.Json;
using System.Text.Encodings.Web;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Publisher;

namespace Quellary.Game.Tests.Publisher;

/// <summary>A scene with the advert manager object, a recording host and its own assets directory.</summary>
internal sealed class PublisherFixture : IDisposable
{
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Raw text wins over a list object, which allows malformed files. With neither, the directory
    /// exists but holds no list file.
    /// </summary>
    public PublisherFixture(RecordingHostBridge host, ADList? list = null, string? rawList = null)
    {
        Host = host;
        Log.AddSink(Sink);
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "publisher"));
        if (list is not null || rawList is not null)
        {
            File.WriteAllText(ADList.AssetPath(AssetsDirectory), rawList ?? JsonSerializer.Serialize(list, Options));
        }
        Context = new EngineContext(Log) { Host = host };
        Scene = Context.Scenes.LoadEmpty("publisher");
        Loop = new EngineLoop(Context);
    }

    public RecordingHostBridge Host { get; }

    public Log Log { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public EngineContext Context { get; }

    public Engine.Scene.Scene Scene { get; }

    public EngineLoop Loop { get; }

    /// <summary>
    /// A new GUID for each fixture keeps tests from reading each other's list file.
    /// </summary>
    public string AssetsDirectory { get; } = Path.Combine(Path.GetTempPath(), "quellary-publisher-" + Guid.NewGuid().ToString("N"));

    /// <summary>The advert manager object as the host expects it: both managers on "Zv_ADManager".</summary>
    public (ZvADManager Advert, ShowADManager Clicks) CreateManagers()
    {
        var managerObject = Scene.CreateObject(ZvADManager.ObjectName);
        var advert = managerObject.AddComponent<ZvADManager>(manager => manager.AssetsDirectory = AssetsDirectory);
        var clicks = managerObject.AddComponent<ShowADManager>(manager => manager.AssetsDirectory = AssetsDirectory);
        // The managers wire the scene's controls during this frame, so controls meant to be wired
        // must exist before the call.
        Loop.RunFrame(1f / 60);
        return (advert, clicks);
    }

    public IEnumerable<string> NotImplementedLines => Sink.Lines.Select(line => line.Message).Where(message => message.StartsWith("接口：", StringComparison.Ordinal));

    public void Dispose()
    {
        // A test may have loaded another scene, which the managers moved into.
        Context.Scenes.Active?.Teardown();
        Scene.Teardown();
        Directory.Delete(AssetsDirectory, recursive: true);
    }
}
