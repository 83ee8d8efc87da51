using System.Diagnostics;
using Quellary.Engine;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;

namespace Quellary.Benchmarks.Frames;

/// <summary>Runs whole headless frames of the game on the game's own host and times each one after the warm-up.</summary>
public static class FrameHarness
{
    public static FrameReport Run(string scriptPath, long frames, long warmupFrames)
    {
        var context = new EngineContext();
        using var host = new GameHost(context, new LaunchOptions { Headless = true, ScriptPath = scriptPath, Frames = frames, SkipsStartScene = true });
        if (!host.Start())
        {
            return new FrameReport { Failure = $"the script '{scriptPath}' cannot be read" };
        }
        var steadyTicks = new long[Math.Max(0, frames - warmupFrames)];
        var steadyFrames = 0;
        long steadyBytes = 0;
        var wall = Stopwatch.StartNew();
        do
        {
            var steady = host.Frame >= warmupFrames;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (steady)
            {
                steadyTicks[steadyFrames++] = ticks;
                steadyBytes += bytes;
            }
        }
        while (!host.IsDone);
        wall.Stop();
        var report = new FrameReport
        {
            Frames = host.Frame,
            WallSeconds = wall.Elapsed.TotalSeconds,
            SteadyFrameMilliseconds = [.. steadyTicks.Take(steadyFrames).Select(t => t * 1000.0 / Stopwatch.Frequency)],
            SteadyBytesPerFrame = steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames,
            TopScreen = ScreenManager.Instance?.GetTopmostScreen().ToString() ?? "none",
            Failure = FailureOf(host, context),
        };
        host.Finish();
        return report;
    }

    /// <summary>A run whose script failed or that logged errors measured something other than play.</summary>
    private static string? FailureOf(GameHost host, EngineContext context)
    {
        if (host.ExitCode != 0)
        {
            return $"the script failed with exit code {host.ExitCode}: {host.Script?.Error}";
        }
        return context.Log.ErrorCount > 0 ? $"the run logged {context.Log.ErrorCount} error line(s)" : null;
    }
}
