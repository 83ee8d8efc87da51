/*
 * Loads the game scene into a fresh engine context and runs the asked number of frames at a fixed
 * step of 1/60 s, with scripted input applied before each when a script is given. Wall time spans
 * every frame, warm-up included. Allocation is averaged only over the frames from warmupFrames on,
 * and both figures go back in a FrameReport.
 */
using System.Diagnostics;
using Quellary.Game.Diagnostics;
using Quellary.Engine;
using Quellary.Game.Scenes;

namespace Quellary.Benchmarks;

/// <summary>Runs whole headless frames of the game scene and reports time and managed allocations per frame.</summary>
public static class FrameHarness
{
    public static FrameReport Run(int frames, int warmupFrames, string? script)
    {
        var context = new EngineContext();
        QuellaryGame.RegisterScenes(context.Scenes);
        context.Scenes.Load(QuellaryGame.GameSceneIndex);
        var loop = new EngineLoop(context);
        var runner = script is null ? null : new InputScriptRunner(InputScript.Parse(File.ReadAllText(script), script), context);

        var clock = Stopwatch.StartNew();
        long steadyBytes = 0;
        var steadyFrames = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            runner?.BeforeFrame(frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            loop.RunFrame(1f / 60f);
            if (frame >= warmupFrames)
            {
                // With 100 frames and a warm-up of 60, frames 60 to 99 add up here, 40 in all.
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steadyFrames++;
            }
        }
        clock.Stop();
        var top = Game.Flow.ScreenManager.Instance?.GetTopmostScreen().ToString() ?? "none";
        loop.Shutdown();
        return new FrameReport(frames, clock.Elapsed.TotalSeconds, steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames, top);
    }
}
