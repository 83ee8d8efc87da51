namespace Quellary.Benchmarks.Frames;

/// <summary>The figures of one harness run: time and managed allocation of each frame in steady play.</summary>
public sealed record FrameReport
{
    public long Frames { get; init; }

    public double WallSeconds { get; init; }

    public IReadOnlyList<double> SteadyFrameMilliseconds { get; init; } = [];

    public double SteadyBytesPerFrame { get; init; }

    public string TopScreen { get; init; } = "none";

    /// <summary>Why the figures do not count, or null for a good run.</summary>
    public string? Failure { get; init; }

    public double MedianMilliseconds => Percentile(0.5);

    public double P95Milliseconds => Percentile(0.95);

    public override string ToString() =>
        $"{Frames} frames in {WallSeconds:F2} s wall; steady play ({SteadyFrameMilliseconds.Count} frames): " +
        $"median {MedianMilliseconds:F3} ms/frame, 95th percentile {P95Milliseconds:F3} ms/frame, " +
        $"{SteadyBytesPerFrame:F1} bytes allocated/frame; top screen {TopScreen}";

    private double Percentile(double fraction)
    {
        if (SteadyFrameMilliseconds.Count == 0)
        {
            return 0;
        }
        var sorted = SteadyFrameMilliseconds.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length))];
    }
}
