using System.Collections;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using Quellary.Engine.Tests.Scenes;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Timing;

public class SchedulerTests
{
    // Exact in binary, so waits land on predictable frames.
    private const float Frame = 0.125f;

    private readonly TestWorld _world = new();
    private readonly Recorder _owner;
    private readonly List<long> _resumedInFrames = [];

    public SchedulerTests()
    {
        _owner = _world.AddRecorder("owner");
        _owner.RecordFrames = false;
    }

    private long FrameCount => _world.Context.Time.FrameCount;

    /// <summary>Starts a routine from the owner's Update in frame 0, as game code would.</summary>
    private Sequence? StartInFirstFrame(Func<IEnumerator> routine)
    {
        Sequence? sequence = null;
        _owner.OnUpdate = r =>
        {
            if (r.Context.Time.FrameCount == 0)
            {
                sequence = r.Run(routine());
            }
        };
        _world.Step(frameTime: Frame);
        return sequence;
    }

    private IEnumerator Repeat(Func<object?> wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait();
            _resumedInFrames.Add(FrameCount);
        }
    }

    [Fact]
    public void YieldingNullResumesOnceInEachFollowingFrame()
    {
        StartInFirstFrame(() => Repeat(() => null, 3));

        _world.Step(5, Frame);

        Assert.Equal([1L, 2L, 3L], _resumedInFrames);
        Assert.Equal(0, _world.Context.Scheduler.RunningCount);
    }

    [Fact]
    public void ASequenceRunsToItsFirstYieldAtOnce()
    {
        var ran = new List<string>();
        IEnumerator Routine()
        {
            ran.Add("before");
            yield return null;
            ran.Add("after");
        }

        var sequence = _owner.Run(Routine());

        Assert.Equal(["before"], ran);
        Assert.True(sequence.IsRunning);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 2)]
    public void WaitSecondsCountsScaledTime(float timeScale, long expectedFrame)
    {
        _world.Context.Time.TimeScale = timeScale;

        StartInFirstFrame(() => Repeat(() => Wait.Seconds(0.5f), 1));
        _world.Step(10, Frame);

        Assert.Equal([expectedFrame], _resumedInFrames);
    }

    [Fact]
    public void WaitSecondsHoldsWhileTimeScaleIsZero()
    {
        StartInFirstFrame(() => Repeat(() => Wait.Seconds(0.5f), 1));
        _world.Context.Time.TimeScale = 0f;

        _world.Step(100, Frame);
        Assert.Empty(_resumedInFrames);

        _world.Context.Time.TimeScale = 1f;
        _world.Step(3, Frame);
        Assert.Empty(_resumedInFrames);
        _world.Step(1, Frame);
        Assert.Equal([104L], _resumedInFrames);
    }

    [Fact]
    public void WaitRealtimeRunsWhilePaused()
    {
        _world.Context.Time.TimeScale = 0f;

        StartInFirstFrame(() => Repeat(() => Wait.Realtime(0.5f), 2));
        _world.Step(10, Frame);

        Assert.Equal([4L, 8L], _resumedInFrames);
    }

    [Fact]
    public void TenEndOfFrameWaitsTakeTenFrames()
    {
        var sequence = StartInFirstFrame(() => Repeat(() => Wait.EndOfFrame, 10));
        Assert.NotNull(sequence);

        _world.Step(8, Frame);
        Assert.True(sequence.IsRunning);
        _world.Step(1, Frame);

        Assert.False(sequence.IsRunning);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (long)i), _resumedInFrames);
    }

    [Theory]
    [InlineData(0f, 1L)]
    [InlineData(0.25f, 2L)]
    [InlineData(1f, 8L)]
    public void InvokeCallsAfterTheDelayInGameTime(float delay, long expectedFrame)
    {
        _owner.OnUpdate = r =>
        {
            if (r.Context.Time.FrameCount == 0)
            {
                r.Invoke(() => _resumedInFrames.Add(FrameCount), delay);
            }
        };

        _world.Step(12, Frame);

        Assert.Equal([expectedFrame], _resumedInFrames);
    }

    public static TheoryData<string, Action<Component>> WaysToStopTheOwner => new()
    {
        { "disable the component", r => r.Enabled = false },
        { "deactivate the object", r => r.SceneObject.SetActive(false) },
        { "destroy the object", r => r.SceneObject.Scene.Destroy(r.SceneObject) },
        { "destroy the component", r => r.SceneObject.Scene.Destroy(r) },
    };

    [Theory]
    [MemberData(nameof(WaysToStopTheOwner))]
    public void SequencesAndDelayedCallsStopWithTheirOwner(string way, Action<Component> stop)
    {
        StartInFirstFrame(() => Repeat(() => null, 100));
        var called = false;
        _owner.Invoke(() => called = true, 0.5f);
        _world.Step(2, Frame);

        stop(_owner);
        _world.Step(1, Frame);
        var resumes = _resumedInFrames.Count;
        if (_owner.Stage != LifeStage.Destroyed)
        {
            _owner.SceneObject.SetActive(true);
            _owner.Enabled = true;
        }
        _world.Step(10, Frame);

        Assert.Equal(resumes, _resumedInFrames.Count);
        Assert.False(called, way);
        Assert.False(_world.Context.Scheduler.HasAny(_owner));
    }

    [Fact]
    public void AParentBeingDeactivatedStopsAChildsSequences()
    {
        var parent = _world.Scene.CreateObject("parent");
        _owner.SceneObject.Transform.SetParent(parent.Transform);
        StartInFirstFrame(() => Repeat(() => null, 100));

        parent.SetActive(false);
        _world.Step(3, Frame);

        Assert.Empty(_resumedInFrames);
        Assert.False(_world.Context.Scheduler.HasAny(_owner));
    }

    [Fact]
    public void StopSequenceStopsOnlyThatOne()
    {
        var other = new List<long>();
        IEnumerator Other()
        {
            while (true)
            {
                yield return null;
                other.Add(FrameCount);
            }
        }
        var first = StartInFirstFrame(() =>
        {
            _owner.Run(Other());
            return Repeat(() => null, 5);
        });
        Assert.NotNull(first);

        _owner.StopSequence(first);
        _world.Step(2, Frame);

        Assert.False(first.IsRunning);
        Assert.Empty(_resumedInFrames);
        Assert.Equal([1L, 2L], other);
        Assert.True(_world.Context.Scheduler.HasAny(_owner));
    }

    [Fact]
    public void AnExceptionInASequenceIsLoggedNotThrown()
    {
        IEnumerator Failing(bool atOnce)
        {
            if (atOnce)
            {
                throw new InvalidOperationException("fails at once");
            }
            yield return null;
            throw new InvalidOperationException("fails later");
        }
        var later = _owner.Run(Failing(atOnce: false));
        var atOnce = _owner.Run(Failing(atOnce: true));
        StartInFirstFrame(() => Repeat(() => null, 3));

        _world.Step(4, Frame);

        Assert.False(later.IsRunning);
        Assert.False(atOnce.IsRunning);
        Assert.Equal([1L, 2L, 3L], _resumedInFrames);
        var errors = _world.LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Timed sequence of Recorder failed:", e));
        Assert.Contains(errors, e => e.Contains("fails at once"));
        Assert.Contains(errors, e => e.Contains("fails later"));
    }
}
