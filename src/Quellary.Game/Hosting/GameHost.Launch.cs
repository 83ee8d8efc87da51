/*
 * Builds the context for a run that was not given one, from the launch options. Start calls
 * CreateContext, which settles the data directory first, since the default log path and the
 * settings file both hang on it. The log file then stays open until Dispose closes it.
 */
using System.Text;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Engine.Storage;
using Quellary.Game.Content;

namespace Quellary.Game.Hosting;

public partial class GameHost
{
    private TextWriterLogSink? _logFile;

    /// <summary>The data directory the run keeps its store and log in, or null when it has none.</summary>
    public string? DataDirectoryPath { get; private set; }

    private EngineContext CreateContext()
    {
        DataDirectoryPath = DataDirectory.Prepare(Options.DataDirectory, Log);
        // An explicit log path wins even with no data directory; with neither, the path is null
        // and no file is opened. Opening it before the store lets anything the store logs while
        // being built reach the file.
        OpenLogFile(Options.LogPath ?? (DataDirectoryPath is null ? null : Path.Combine(DataDirectoryPath, "quellary.log")));
        var store = DataDirectoryPath is null
            ? new KeyValueStore(Log)
            : new KeyValueStore(Log, Path.Combine(DataDirectoryPath, "settings.json"));
        // Headless runs repeat exactly unless a seed says otherwise; a played game varies.
        var seed = Options.Seed ?? (Options.Headless ? 1 : Environment.TickCount);
        return new EngineContext(Log)
        {
            Store = store,
            Application = _createApplication?.Invoke(Log) ?? new HeadlessApplication { PackageIdentifier = GamePackage.Identifier },
            Random = new Random(seed),
            Seed = seed,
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
            EnsureDirectoryFor(path);
            // Each run overwrites the previous log. If opening throws, the field stays null and
            // CloseLogFile does nothing.
            _logFile = new TextWriterLogSink(new StreamWriter(path, append: false, new UTF8Encoding(false)), $"log file '{path}'", ownsWriter: true);
            Log.AddSink(_logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Log file '{path}' cannot be written ({ex.Message}); logging to the console only.");
        }
    }

    private void CloseLogFile()
    {
        _logFile?.Dispose();
        _logFile = null;
    }
}
