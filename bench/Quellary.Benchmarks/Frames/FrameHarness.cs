/*
 * Plays a script on a headless GameHost and measures each frame from outside: ticks and this
 * thread's allocated bytes around host.RunFrame, and the same per engine stage through a
 * FrameStageClock hooked into the loop. Run gathers raw ticks into arrays sized before the loop,
 * then StagesOf, Milliseconds and PerFrame turn them into report figures. Warm-up frames feed only
 * the wall time, the frame count and the map entry clock. A run that cannot start, or that
 * FailureOf rejects, comes back with Failure set.
 */
using System.Diagnostics;
using Quellary.Engine;
using Quellary.Engine.Timing;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;

namespace Quellary.Benchmarks.Frames;

/// <summary>Runs whole headless frames of the game on the game's own host and times each one, and each stage of it, after the warm-up.</summary>
public static class FrameHarness
{
    /// <param name="trafficPopulation">Vehicles on the map's roads; null for the game's own number.</param>
    public static FrameReport Run(string scriptPath, long frames, long warmupFrames, int? trafficPopulation = null)
    {
        var context = new EngineContext();
        var options = new LaunchOptions
        {
            Headless = true,
            ScriptPath = scriptPath,
            Frames = frames,
            SkipsStartScene = true,
            TrafficPopulation = trafficPopulation,
        };
        using var host = new GameHost(context, options);
        if (!host.Start())
        {
            return new FrameReport { Failure = $"the script '{scriptPath}' cannot be read" };
        }
        var stages = new FrameStageClock();
        host.Loop.Stages = stages;
        // 3600 frames with a warm-up of 600 need 3000 slots, and a warm-up longer than the run
        // needs none. The arrays never grow, so the loop must not pass this many steady frames.
        var steadyCount = (int)Math.Max(0, frames - warmupFrames);
        var steadyTicks = new long[steadyCount];
        var stageTicks = new long[FrameStageClock.StageCount, steadyCount];
        var stageBytes = new long[FrameStageClock.StageCount];
        var steadyFrames = 0;
        long steadyBytes = 0;
        var entry = new MapEntryClock();
        var wall = Stopwatch.StartNew();
        do
        {
            var steady = host.Frame >= warmupFrames;
            // Clears the last frame's readings, so that Ticks and Bytes below cover a single
            // frame.
            stages.Reset();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            var end = Stopwatch.GetTimestamp();
            var ticks = end - start;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // Warm-up frames are passed on too, so a map entered before steady play is still
            // timed.
            entry.AfterFrame(start, end);
            if (steady)
            {
                for (var stage = 0; stage < FrameStageClock.StageCount; stage++)
                {
                    stageTicks[stage, steadyFrames] = stages.Ticks((FrameStage)stage);
                    stageBytes[stage] += stages.Bytes((FrameStage)stage);
                }
                steadyTicks[steadyFrames++] = ticks;
                steadyBytes += bytes;
            }
        }
        while (!host.IsDone);
        wall.Stop();
        var report = new FrameReport
        {
            Frames = host.Frame,
            TrafficVehicles = Game.Traffic.TrafficLaneManager.Instance?.TotalAIVehicles ?? 0,
            WallSeconds = wall.Elapsed.TotalSeconds,
            MapEntryMilliseconds = entry.Milliseconds,
            MapEntryFrames = entry.Frames,
            SteadyFrameMilliseconds = Milliseconds(steadyTicks, steadyFrames),
            Stages = StagesOf(stageTicks, stageBytes, steadyTicks, steadyBytes, steadyFrames),
            SteadyBytesPerFrame = PerFrame(steadyBytes, steadyFrames),
            TopScreen = ScreenManager.Instance?.GetTopmostScreen().ToString() ?? "none",
            Failure = FailureOf(host, context),
        };
        // The report is built first, since it reads the host, the screen and the traffic while the
        // run is still up.
        host.Finish();
        return report;
    }

    /// <summary>Each engine stage's times and bytes, then the host's own share (script, devices, output): the frame less its stages.</summary>
    private static IReadOnlyList<FrameStageTimes> StagesOf(long[,] stageTicks, long[] stageBytes, long[] frameTicks, long frameBytes, int frames)
    {
        // A copy, because the loop subtracts each stage in place and the caller's frame ticks must
        // stay whole. A frame of 900 ticks with stages of 500 and 300 leaves the host 100.
        var host = (long[])frameTicks.Clone();
        var hostBytes = frameBytes;
        var stages = new List<FrameStageTimes>();
        for (var stage = 0; stage < FrameStageClock.StageCount; stage++)
        {
            var ticks = new long[frames];
            for (var frame = 0; frame < frames; frame++)
            {
                ticks[frame] = stageTicks[stage, frame];
                host[frame] -= ticks[frame];
            }
            hostBytes -= stageBytes[stage];
            stages.Add(new FrameStageTimes(((FrameStage)stage).ToString(), Milliseconds(ticks, frames), PerFrame(stageBytes[stage], frames)));
        }
        stages.Add(new FrameStageTimes("Host", Milliseconds(host, frames), PerFrame(hostBytes, frames)));
        return stages;
    }

    private static double PerFrame(long bytes, int frames) => frames == 0 ? 0 : (double)bytes / frames;

    /// <summary>
    /// If the host stopped early, only the first count slots were filled, and the rest would read
    /// as frames of 0 ms. At 10,000,000 ticks a second, 25,000 ticks make 2.5 ms.
    /// </summary>
    private static double[] Milliseconds(long[] ticks, int count) => [.. ticks.Take(count).Select(t => t * 1000.0 / Stopwatch.Frequency)];

    /// <summary>A run whose script failed or that logged errors measured something other than play.</summary>
    private static string? FailureOf(GameHost host, EngineContext context)
    {
        // A failed script is named ahead of logged errors, and null means the figures count.
        if (host.ExitCode != 0)
        {
            return $"the script failed with exit code {host.ExitCode}: {host.Script?.Error}";
        }
        return context.Log.ErrorCount > 0 ? $"the run logged {context.Log.ErrorCount} error line(s)" : null;
    }
}
