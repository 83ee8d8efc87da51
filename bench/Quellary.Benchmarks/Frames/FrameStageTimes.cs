namespace Quellary.Benchmarks.Frames;

/// <summary>The time one stage (or the whole frame) took in each steady frame and its mean allocation, with the figures the report prints.</summary>
public sealed record FrameStageTimes(string Name, IReadOnlyList<double> Milliseconds, double BytesPerFrame)
{
    public double Mean => Milliseconds.Count == 0 ? 0 : Milliseconds.Average();

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    public double Percentile(double fraction)
    {
        if (Milliseconds.Count == 0)
        {
            return 0;
        }
        var sorted = Milliseconds.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length))];
    }
}
