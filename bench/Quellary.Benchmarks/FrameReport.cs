/*
 * Carries one run's totals and derives the rates from them: 3600 frames in 12 s print as 300
 * frames/s and 3.333 ms/frame.
 */
namespace Quellary.Benchmarks;

/// <summary>The figures of one harness run.</summary>
public sealed record FrameReport(int Frames, double WallSeconds, double AllocatedBytesPerFrame, string TopScreen)
{
    public double FramesPerSecond => Frames / WallSeconds;

    public override string ToString() =>
        $"{Frames} frames in {WallSeconds:F2} s wall ({FramesPerSecond:F0} frames/s, {WallSeconds * 1000 / Frames:F3} ms/frame); " +
        $"steady-state managed allocation {AllocatedBytesPerFrame:F1} bytes/frame; top screen {TopScreen}";
}
