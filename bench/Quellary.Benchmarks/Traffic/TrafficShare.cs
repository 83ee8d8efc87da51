/*
 * Walks through the menus into map 0 with scripted clicks, then compares the time of the traffic
 * loop with the time of the frame around it. Run steps one engine loop for 600 entry frames, takes
 * over the traffic manager that entry produced, and from then on steps traffic by hand once per
 * frame. The traffic clock runs inside the whole-frame clock, so the share it reports is a part of
 * the total. The result is one line of text with averages over the frames asked for, which must be
 * above 0.
 */
using System.Diagnostics;
using Quellary.Engine;
using Quellary.Game.Diagnostics;
using Quellary.Game.Scenes;
using Quellary.Game.Traffic;

namespace Quellary.Benchmarks.Traffic;

/// <summary>The traffic's share of whole headless frames on map 0 with its 200 vehicles, the truck at the spawn by the town.</summary>
/// <remarks>After the map is entered the manager's own update is switched off and its loop is timed on its own inside each frame.</remarks>
public static class TrafficShare
{
    public const string Name = "trafficshare";

    private const string EnterMap0 = """
        3 click PopupMessageYesButton
        5 click GoLevelSelect
        10 click StartGameMap1
        """;

    public static string Run(int frames)
    {
        var context = new EngineContext();
        QuellaryGame.RegisterScenes(context.Scenes);
        context.Scenes.Load(QuellaryGame.GameSceneIndex);
        var loop = new EngineLoop(context);
        var runner = new InputScriptRunner(InputScript.Parse(EnterMap0, "enter-map0"), context);
        var entry = new Stopwatch();
        var entryFrames = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            runner.BeforeFrame(frame);
            // Entry is clocked from frame 10, the frame of the script's last click. The test comes
            // before the frame runs, so the frame that reaches the game is still counted.
            var entering = frame >= 10 && Game.Flow.ScreenManager.Instance?.IsIngame() != true;
            if (entering)
            {
                entry.Start();
                entryFrames++;
            }
            loop.RunFrame(1f / 60f);
            entry.Stop();
        }
        var traffic = TrafficLaneManager.Instance!;
        traffic.Enabled = false;
        var whole = new Stopwatch();
        var inTraffic = new Stopwatch();
        long trafficBytes = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            whole.Start();
            loop.RunFrame(1f / 60f);
            inTraffic.Start();
            // This counter covers the calling thread, so allocations made on other threads do not
            // show in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            traffic.UpdateTraffic(1f / 60f);
            trafficBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            inTraffic.Stop();
            whole.Stop();
        }
        var frameMs = whole.Elapsed.TotalMilliseconds / frames;
        var trafficMs = inTraffic.Elapsed.TotalMilliseconds / frames;
        // Milliseconds become microseconds here: 0.25 ms of a 2 ms frame prints as 250.0 µs and a
        // share of one eighth.
        return $"map 0 entered in {entry.Elapsed.TotalMilliseconds:F0} ms of computing over {entryFrames} frames (the loading screen's real-time half second comes on top); "
            + $"{traffic.TotalAIVehicles} vehicles (modes {traffic.CalcMode0Count} {traffic.CalcMode1Count} {traffic.CalcMode2Count} {traffic.CalcMode3Count}): "
            + $"{frameMs:F3} ms per frame, traffic {trafficMs * 1000:F1} µs ({trafficMs / frameMs:P1}), traffic allocation {(double)trafficBytes / frames:F1} bytes/frame";
    }
}
