/*
 * Runs the built game as a child process whose display variables point at nothing usable, then
 * checks its exit code and the one error line that gives the reason and the way out. Each case has
 * a data directory of its own, which Dispose deletes afterwards.
 */
using System.Diagnostics;

namespace Quellary.Desktop.Tests.Hosting;

/// <summary>The game started for a window where none can open: each run is a process of its own, as the crash was.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "quellary-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory exists only if the run got far enough to create it.
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }

    [Theory]
    [InlineData("DISPLAY", ":57", "the X display ':57' cannot be opened")]
    [InlineData("DISPLAY", "not a display!", "the X display 'not a display!' cannot be opened")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0", "DISPLAY is not set (WAYLAND_DISPLAY alone is not enough")]
    [InlineData("NO_DISPLAY_AT_ALL", "1", "DISPLAY is not set;")]
    public async Task A_window_that_cannot_open_ends_the_run_with_code_1_and_what_to_do(string variable, string value, string reason)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Quellary"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "--frames", "3", "--data-dir", _dataDirectory })
        {
            start.ArgumentList.Add(arg);
        }
        // Inherited values go first, or a test run on a desktop would open a real window. The
        // NO_DISPLAY_AT_ALL case then leaves both unset.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment[variable] = value;
        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs; a full pipe would block it and it would never
        // exit.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(1, process.ExitCode);
        // Single also fails when the line is missing or printed twice.
        var line = (await errors).Split('\n').Single(l => l.StartsWith("no display: ", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.EndsWith("run under xvfb-run -a, or with --headless", line, StringComparison.Ordinal);
    }
}
