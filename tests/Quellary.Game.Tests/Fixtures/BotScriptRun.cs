using System.Text.Json;
using System.Text.RegularExpressions;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Game.Hosting;
using Quellary.Game.Persistence;
using Quellary.Game.Tests.Text;

namespace Quellary.Game.Tests.Fixtures;

/// <summary>
/// One of the repository's bot scripts played on the host as a headless launch plays it, from the start scene on, in a
/// fresh data directory; the script's dumps are written into that directory instead of the working directory.
/// </summary>
public sealed partial class BotScriptRun : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-bot-" + Guid.NewGuid().ToString("N"));

    /// <summary>Plays <paramref name="script"/> (a path under the repository) for at most <paramref name="frames"/> frames.</summary>
    public BotScriptRun(string script, long frames, int? seed = null)
    {
        Directory.CreateDirectory(_directory);
        var lines = File.ReadAllText(Path.Combine(GameTexts.RepositoryRoot, script));
        var local = Path.Combine(_directory, "run.script");
        File.WriteAllText(local, DumpCommand().Replace(lines, m => $"{m.Groups[1].Value}dump {Path.Combine(_directory, m.Groups[2].Value)}"));
        var options = new LaunchOptions
        {
            Headless = true,
            ScriptPath = local,
            DataDirectory = DataDirectory,
            DumpStatePath = Path.Combine(_directory, "end.json"),
            Frames = frames,
            Seed = seed,
        };
        using var host = new GameHost(options);
        ExitCode = host.Run();
    }

    public int ExitCode { get; }

    public string DataDirectory => Path.Combine(_directory, "data");

    /// <summary>The state the script dumped under <paramref name="name"/>, or the one at the end of the run ("end.json").</summary>
    public JsonElement Dump(string name)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_directory, name)));
        return dump.RootElement.Clone();
    }

    /// <summary>The progress record a next launch would read back from the run's store.</summary>
    public AnalyticsStore SavedProgress()
    {
        var log = new Log();
        using var next = new GameFixture(new EngineContext(log) { Store = new KeyValueStore(log, Path.Combine(DataDirectory, "settings.json")) });
        next.Step(2);
        return SaveDataManager.Instance!.PlayerAnalytics;
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [GeneratedRegex(@"^(\s*\d+\s+)dump\s+(\S+)", RegexOptions.Multiline)]
    private static partial Regex DumpCommand();
}
