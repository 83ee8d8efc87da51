/*
 * Sequences are iterators held in one list and polled by the frame loop. Start steps a new one at
 * once through Advance, which records what it yielded as a wait kind and, for timed waits, a due
 * time. The two resume passes ask IsDue about the running sequences and step those that are due,
 * until the iterator ends, throws or is stopped. Due times and the same-frame check read the
 * shared GameTime, so its clock and frame count must move on between frames.
 */
using System.Collections;

namespace Quellary.Engine.Timing;

/// <summary>Runs timed sequences and delayed calls, each owned by an object that can stop them all.</summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly List<Sequence> _running = [];
    private readonly Action<Exception, object> _onError;

    public Scheduler(GameTime time, Action<Exception, object> onError)
    {
        _time = time;
        _onError = onError;
    }

    public int RunningCount => _running.Count;

    /// <summary>Starts a sequence; it runs up to its first yield at once.</summary>
    public Sequence Start(object owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        // Listed before the first step, so the routine can already be stopped through its owner
        // while it runs. One that ends without yielding is removed before Start returns.
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public Sequence Invoke(object owner, Action action, float delaySeconds) =>
        Start(owner, DelayedCall(action, delaySeconds));

    public void Stop(Sequence sequence)
    {
        // Removal alone is not enough: a pass under way walks a snapshot and skips by this flag,
        // and Advance checks it when a routine stops itself.
        sequence.IsRunning = false;
        _running.Remove(sequence);
    }

    public void StopAll(object owner)
    {
        // Backwards, since RemoveAt shifts the later items down.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].IsRunning = false;
                _running.RemoveAt(i);
            }
        }
    }

    public bool HasAny(object owner) => _running.Exists(s => ReferenceEquals(s.Owner, owner));

    /// <summary>Resumes sequences waiting for the next frame, game time or real time (after the updates).</summary>
    internal void ResumeAfterUpdate() => Resume(endOfFrame: false);

    /// <summary>Resumes sequences waiting for the end of the frame (after rendering).</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Sequences started during this pass wait for the next one; index by the count taken now.
        var count = _running.Count;
        var snapshot = System.Buffers.ArrayPool<Sequence>.Shared.Rent(count);
        _running.CopyTo(0, snapshot, 0, count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var sequence = snapshot[i];
                if (sequence.IsRunning && IsDue(sequence, endOfFrame))
                {
                    Advance(sequence);
                }
            }
        }
        finally
        {
            // The pool keeps the array, whose references would hold finished sequences and their
            // owners in memory.
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Sequence>.Shared.Return(snapshot);
        }
    }

    private bool IsDue(Sequence sequence, bool endOfFrame)
    {
        // A zero-second wait yielded in frame 5 is not due before frame 6. End-of-frame waits are
        // exempt, so one yielded during the updates resumes in that same frame.
        if (sequence.YieldedInFrame == _time.FrameCount && sequence.WaitingFor != WaitKind.EndOfFrame)
        {
            return false;
        }
        return sequence.WaitingFor switch
        {
            WaitKind.EndOfFrame => endOfFrame,
            WaitKind.NextFrame => !endOfFrame,
            WaitKind.Scaled => !endOfFrame && _time.Time >= sequence.ResumeAt,
            WaitKind.Realtime => !endOfFrame && _time.UnscaledTime >= sequence.ResumeAt,
            _ => false,
        };
    }

    private void Advance(Sequence sequence)
    {
        bool hasMore;
        try
        {
            hasMore = sequence.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing routine counts as finished: its owner is reported, then it is removed
            // below.
            hasMore = false;
            _onError(ex, sequence.Owner);
        }
        if (!sequence.IsRunning)
        {
            return;
        }
        if (!hasMore)
        {
            Stop(sequence);
            return;
        }
        sequence.YieldedInFrame = _time.FrameCount;
        switch (sequence.Routine.Current)
        {
            case Wait { Kind: WaitKind.Scaled } wait:
                sequence.WaitingFor = WaitKind.Scaled;
                // Counted from now, not from the last due time: a 0.5 s wait resumed late at 10.51
                // makes the next one due at 11.01.
                sequence.ResumeAt = _time.Time + wait.Duration;
                break;
            case Wait { Kind: WaitKind.Realtime } wait:
                sequence.WaitingFor = WaitKind.Realtime;
                sequence.ResumeAt = _time.UnscaledTime + wait.Duration;
                break;
            case Wait { Kind: WaitKind.EndOfFrame }:
                sequence.WaitingFor = WaitKind.EndOfFrame;
                break;
            default:
                // Null lands here, as does any other object; a yielded iterator is not run.
                sequence.WaitingFor = WaitKind.NextFrame;
                break;
        }
    }

    private static IEnumerator DelayedCall(Action action, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }
}
