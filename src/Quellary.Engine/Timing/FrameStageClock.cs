using System.Diagnostics;

namespace Quellary.Engine.Timing;

/// <summary>Stopwatch ticks spent in each <see cref="FrameStage"/>, summed until read; stages that run several times a frame (fixed steps) add up.</summary>
public sealed class FrameStageClock
{
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    private readonly long[] _ticks = new long[StageCount];
    private long _last;

    /// <summary>Starts timing the stage that runs next.</summary>
    public void Begin() => _last = Stopwatch.GetTimestamp();

    /// <summary>Books the time since the last mark (or <see cref="Begin"/>) to <paramref name="stage"/>, which has just ended.</summary>
    public void Mark(FrameStage stage)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - _last;
        _last = now;
    }

    public long Ticks(FrameStage stage) => _ticks[(int)stage];

    public void Reset() => Array.Clear(_ticks);
}
