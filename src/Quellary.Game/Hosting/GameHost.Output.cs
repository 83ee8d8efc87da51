using System.Text;
using Quellary.Game.Diagnostics;

namespace Quellary.Game.Hosting;

public partial class GameHost
{
    private readonly List<string> _pendingScreenshots = [];

    /// <summary>Screenshots asked for this frame and not yet taken.</summary>
    protected IReadOnlyList<string> PendingScreenshots => _pendingScreenshots;

    protected void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    protected void ClearPendingScreenshots() => _pendingScreenshots.Clear();

    protected void SkipScreenshots()
    {
        foreach (var path in _pendingScreenshots)
        {
            Log.Info($"Screenshot skipped in a headless run: {path}");
        }
        _pendingScreenshots.Clear();
    }

    /// <summary>True once an output the run was asked for could not be written; the run then ends with a non-zero code.</summary>
    public bool HasFailedOutput { get; private set; }

    /// <summary>Logs why a requested output was not written and makes the run's exit code say so.</summary>
    protected void ReportFailedOutput(string message)
    {
        HasFailedOutput = true;
        Log.Error(message);
    }

    /// <summary>Writes the state JSON; a path that cannot be written is an error line and a failed exit code, not the end of the run.</summary>
    public void WriteDump(string path)
    {
        try
        {
            EnsureDirectoryFor(path);
            File.WriteAllText(path, StateDump.ToJson(Context), new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailedOutput($"State dump '{path}' could not be written: {ex.Message}");
        }
    }

    protected static void EnsureDirectoryFor(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
    }
}
