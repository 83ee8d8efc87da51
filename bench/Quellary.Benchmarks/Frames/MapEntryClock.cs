using System.Diagnostics;
using Quellary.Game.Flow;

namespace Quellary.Benchmarks.Frames;

/// <summary>Wall time of the first map entry: from the start of the frame that leaves the level select (the map is built in it) to the end of the first frame in the map.</summary>
/// <remarks>Headless frames keep a fixed time, so the loading screen's half second passes in frames and adds no wall time: this is the computing of the entry.</remarks>
public sealed class MapEntryClock
{
    private long _start = -1;
    private long _startFrame;
    private long _frame;
    private bool _wasSelecting;

    /// <summary>The entry's wall time, or null when the run never entered a map.</summary>
    public double? Milliseconds { get; private set; }

    public long Frames { get; private set; }

    public void AfterFrame(long frameStart, long frameEnd)
    {
        _frame++;
        if (Milliseconds is not null || ScreenManager.Instance is not { } screens)
        {
            return;
        }
        var selecting = screens.GetTopmostScreen() == ScreenManager.ScreenType.LevelSelect;
        if (_start < 0 && _wasSelecting && !selecting)
        {
            _start = frameStart;
            _startFrame = _frame;
        }
        else if (_start >= 0 && screens.IsIngame())
        {
            Milliseconds = (frameEnd - _start) * 1000.0 / Stopwatch.Frequency;
            Frames = _frame - _startFrame + 1;
        }
        _wasSelecting = selecting;
    }
}
