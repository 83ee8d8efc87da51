using System.Globalization;
using System.Text;

namespace Quellary.Benchmarks.Frames;

/// <summary>The figures of one harness run: time and managed allocation of each frame in steady play, and each stage's time.</summary>
public sealed record FrameReport
{
    public long Frames { get; init; }

    /// <summary>Traffic vehicles on the map when the run ended.</summary>
    public int TrafficVehicles { get; init; }

    public double WallSeconds { get; init; }

    /// <summary>Wall time of the map entry (level select to the first frame in the map), or null without one.</summary>
    public double? MapEntryMilliseconds { get; init; }

    public long MapEntryFrames { get; init; }

    public IReadOnlyList<double> SteadyFrameMilliseconds { get; init; } = [];

    /// <summary>The engine's stages in frame order, then the host's share.</summary>
    public IReadOnlyList<FrameStageTimes> Stages { get; init; } = [];

    public double SteadyBytesPerFrame { get; init; }

    public string TopScreen { get; init; } = "none";

    /// <summary>Why the figures do not count, or null for a good run.</summary>
    public string? Failure { get; init; }

    public FrameStageTimes Whole => new("Frame", SteadyFrameMilliseconds, SteadyBytesPerFrame);

    public double MedianMilliseconds => Whole.Median;

    public double P95Milliseconds => Whole.P95;

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"{Frames} frames in {WallSeconds:F2} s wall, {TrafficVehicles} traffic vehicles; steady play ({SteadyFrameMilliseconds.Count} frames): ");
        text.Append(CultureInfo.InvariantCulture,
            $"median {MedianMilliseconds:F3} ms/frame, 95th percentile {P95Milliseconds:F3} ms/frame, ");
        text.Append(CultureInfo.InvariantCulture, $"{SteadyBytesPerFrame:F1} bytes allocated/frame; top screen {TopScreen}");
        text.AppendLine();
        if (MapEntryMilliseconds is { } entry)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"map entry {entry:F0} ms over {MapEntryFrames} frames (level select to the first frame in the map)");
        }
        text.AppendLine("stage          mean ms  median ms  p95 ms  bytes/frame");
        foreach (var stage in Stages.Append(Whole))
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{stage.Name,-13} {stage.Mean,8:F3} {stage.Median,10:F3} {stage.P95,7:F3} {stage.BytesPerFrame,12:F1}");
        }
        return text.ToString().TrimEnd();
    }
}
