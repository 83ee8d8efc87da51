using Quellary.Engine.Diagnostics;

namespace Quellary.Game.Hosting;

/// <summary>Finds and prepares the folder that holds the settings, the log and F10 screenshots.</summary>
public static class DataDirectory
{
    /// <summary>
    /// --data-dir, else $XDG_DATA_HOME/quellary, else ~/.local/share/quellary; created if missing.
    /// Null (after one warning) when it cannot be created or written.
    /// </summary>
    public static string? Prepare(string? overridePath, Log log)
    {
        var path = overridePath ?? DefaultPath();
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test.{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Data directory '{path}' cannot be used ({ex.Message}); settings are kept in memory only.");
            return null;
        }
    }

    private static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "quellary");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", "quellary");
    }
}
