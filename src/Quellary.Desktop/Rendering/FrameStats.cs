namespace Quellary.Desktop.Rendering;

/// <summary>Frame times of a windowed run, reported on exit as the median frames per second.</summary>
public sealed class FrameStats
{
    private readonly List<float> _times = new(4096);

    public void Add(float seconds)
    {
        if (seconds > 0f)
        {
            _times.Add(seconds);
        }
    }

    /// <summary>The median over the frames after the first 30 (loading hitches), or 0 with too few frames.</summary>
    public float MedianFramesPerSecond()
    {
        if (_times.Count <= 30)
        {
            return 0f;
        }
        var sorted = _times.Skip(30).Order().ToList();
        return 1f / sorted[sorted.Count / 2];
    }

    public void Report()
    {
        var fps = MedianFramesPerSecond();
        if (fps > 0f)
        {
            Console.Error.WriteLine($"Frames drawn: {_times.Count}, median {fps:F1} frames per second.");
        }
    }
}
