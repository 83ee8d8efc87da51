namespace Quellary.Desktop.Rendering;

/// <summary>Frame times of a windowed run, reported on exit as the median frames per second.</summary>
public sealed class FrameStats
{
    /// <summary>How many of the last frames the second figure covers: a scripted drive ends with them.</summary>
    public const int RecentFrames = 600;

    private readonly List<float> _times = new(4096);

    public void Add(float seconds)
    {
        if (seconds > 0f)
        {
            _times.Add(seconds);
        }
    }

    /// <summary>The median over the frames after the first 30 (loading hitches), or 0 with too few frames.</summary>
    public float MedianFramesPerSecond() => _times.Count <= 30 ? 0f : Median(_times.Skip(30));

    /// <summary>The median over the last <see cref="RecentFrames"/> frames, or 0 when the run was shorter.</summary>
    public float RecentMedianFramesPerSecond() =>
        _times.Count < RecentFrames + 30 ? 0f : Median(_times.Skip(_times.Count - RecentFrames));

    public void Report()
    {
        var fps = MedianFramesPerSecond();
        if (fps <= 0f)
        {
            return;
        }
        var recent = RecentMedianFramesPerSecond();
        var tail = recent > 0f ? $", over the last {RecentFrames} {recent:F1}" : "";
        Console.Error.WriteLine($"Frames drawn: {_times.Count}, median {fps:F1} frames per second{tail}.");
    }

    private static float Median(IEnumerable<float> times)
    {
        var sorted = times.Order().ToList();
        return 1f / sorted[sorted.Count / 2];
    }
}
