using System.Diagnostics;

namespace Quellary.Engine.Timing;

/// <summary>
/// Stopwatch ticks and managed bytes allocated on the frame's thread in each <see cref="FrameStage"/>, summed until read;
/// stages that run several times a frame (fixed steps) add up.
/// </summary>
public sealed class FrameStageClock
{
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    private readonly long[] _ticks = new long[StageCount];
    private readonly long[] _bytes = new long[StageCount];
    private long _last;
    private long _lastBytes;

    /// <summary>Starts timing the stage that runs next.</summary>
    public void Begin()
    {
        _last = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Books the time and allocation since the last mark (or <see cref="Begin"/>) to <paramref name="stage"/>, which has just ended.</summary>
    public void Mark(FrameStage stage)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)stage] += now - _last;
        _bytes[(int)stage] += bytes - _lastBytes;
        _last = now;
        _lastBytes = bytes;
    }

    public long Ticks(FrameStage stage) => _ticks[(int)stage];

    public long Bytes(FrameStage stage) => _bytes[(int)stage];

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }
}
