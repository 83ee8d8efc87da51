/*
 * Checks when timed sequences and delayed calls resume, what stops them and how their failures are
 * reported. Most tests start a routine through StartInFirstFrame, which plays frame 0, then step
 * further frames and compare the frame numbers that Repeat noted in _resumedInFrames. The owner is
 * a recorder component, and the scheduler ties the sequences to it. Since frame 0 is already over
 * when StartInFirstFrame returns, the next step plays frame 1.
 */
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
        // Filled in by the Update callback during the step below; it stays null if the owner's
        // Update does not run in frame 0. The callback remains set afterwards, but the frame check
        // keeps it from starting the routine again.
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

    /// <summary>
    /// Notes the frame of each resume, not of each yield, so the list holds one entry per finished
    /// wait. The wait comes from a function so that every round gets a new one.
    /// </summary>
    private IEnumerator Repeat(Func<object?> wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait();
            _resumedInFrames.Add(FrameCount);
        }
    }

    [Fact]
    public void Yielding_null_resumes_once_in_each_following_frame()
    {
        StartInFirstFrame(() => Repeat(() => null, 3));

        _world.Step(5, Frame);

        Assert.Equal([1L, 2L, 3L], _resumedInFrames);
        // Two of the five frames are left over after the third resume, so the finished sequence
        // must be gone from the scheduler by now.
        Assert.Equal(0, _world.Context.Scheduler.RunningCount);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_yield_at_once()
    {
        var ran = new List<string>();
        IEnumerator Routine()
        {
            ran.Add("before");
            yield return null;
            ran.Add("after");
        }

        // No frame is stepped here: Run itself carries the routine to its first yield.
        var sequence = _owner.Run(Routine());

        Assert.Equal(["before"], ran);
        Assert.True(sequence.IsRunning);
    }

    /// <summary>
    /// At scale 1 a frame adds 0.125 s, so 0.5 s takes four frames; at scale 0.5 it adds 0.0625 s
    /// and takes eight. Frame 0, in which the wait starts, does not count towards it.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 2)]
    public void Wait_seconds_counts_scaled_time(float timeScale, long expectedFrame)
    {
        _world.Context.Time.TimeScale = timeScale;

        StartInFirstFrame(() => Repeat(() => Wait.Seconds(0.5f), 1));
        _world.Step(10, Frame);

        Assert.Equal([expectedFrame], _resumedInFrames);
    }

    [Fact]
    public void Wait_seconds_holds_while_time_scale_is_zero()
    {
        StartInFirstFrame(() => Repeat(() => Wait.Seconds(0.5f), 1));
        _world.Context.Time.TimeScale = 0f;

        _world.Step(100, Frame);
        Assert.Empty(_resumedInFrames);

        _world.Context.Time.TimeScale = 1f;
        _world.Step(3, Frame);
        Assert.Empty(_resumedInFrames);
        _world.Step(1, Frame);
        // Frames 1 to 100 pass at scale zero and add nothing. Frames 101 to 104 then bring the
        // four times 0.125 s that the wait needs.
        Assert.Equal([104L], _resumedInFrames);
    }

    [Fact]
    public void Wait_realtime_runs_while_paused()
    {
        _world.Context.Time.TimeScale = 0f;

        StartInFirstFrame(() => Repeat(() => Wait.Realtime(0.5f), 2));
        _world.Step(10, Frame);

        // The second wait starts in frame 4, when the first one ends, and needs four more frames.
        Assert.Equal([4L, 8L], _resumedInFrames);
    }

    [Fact]
    public void Ten_end_of_frame_waits_take_ten_frames()
    {
        var sequence = StartInFirstFrame(() => Repeat(() => Wait.EndOfFrame, 10));
        Assert.NotNull(sequence);

        // The first wait already ended in frame 0, so after frames 1 to 8 nine are done, and frame
        // 9 finishes the tenth.
        _world.Step(8, Frame);
        Assert.True(sequence.IsRunning);
        _world.Step(1, Frame);

        Assert.False(sequence.IsRunning);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (long)i), _resumedInFrames);
    }

    /// <summary>
    /// A delay of zero still waits for the next frame instead of calling within the same Update.
    /// </summary>
    [Theory]
    [InlineData(0f, 1L)]
    [InlineData(0.25f, 2L)]
    [InlineData(1f, 8L)]
    public void Invoke_calls_after_the_delay_in_game_time(float delay, long expectedFrame)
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
    public void Sequences_and_delayed_calls_stop_with_their_owner(string way, Action<Component> stop)
    {
        StartInFirstFrame(() => Repeat(() => null, 100));
        var called = false;
        // Due after four frames; only two pass before the stop, so the call is still pending then.
        _owner.Invoke(() => called = true, 0.5f);
        _world.Step(2, Frame);

        stop(_owner);
        // Gives a requested destroy a frame to take effect, so the stage read below is up to date.
        _world.Step(1, Frame);
        var resumes = _resumedInFrames.Count;
        // An owner that survives is switched on again, to show that its stopped sequences do not
        // come back with it.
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
    public void A_parent_being_deactivated_stops_a_childs_sequences()
    {
        var parent = _world.Scene.CreateObject("parent");
        _owner.SceneObject.Transform.SetParent(parent.Transform);
        StartInFirstFrame(() => Repeat(() => null, 100));

        // Happens before frame 1, in which the sequence would have resumed for the first time, so
        // no resume is expected at all.
        parent.SetActive(false);
        _world.Step(3, Frame);

        Assert.Empty(_resumedInFrames);
        Assert.False(_world.Context.Scheduler.HasAny(_owner));
    }

    [Fact]
    public void Stop_sequence_stops_only_that_one()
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
            // Runs while the argument for the outer Run is being built, so both sequences belong
            // to the same owner, but only the returned one ends up in first.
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
    public void An_exception_in_a_sequence_is_logged_not_thrown()
    {
        // An iterator's body does not start until it is first advanced, so even the immediate
        // throw happens inside Run and not in the call to Failing.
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
        // The healthy sequence of the same owner keeps its rhythm despite the two failures.
        Assert.Equal([1L, 2L, 3L], _resumedInFrames);
        var errors = _world.LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Timed sequence of Recorder failed:", e));
        Assert.Contains(errors, e => e.Contains("fails at once"));
        Assert.Contains(errors, e => e.Contains("fails later"));
    }
}
