using System.Collections.Concurrent;

namespace Quellary.Engine.Timing;

/// <summary>What a timed sequence yields to pause; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
    // A wait is immutable, so a looping sequence that yields the same duration again gets the same instance back.
    private const int MaxCached = 256;
    private static readonly ConcurrentDictionary<float, Wait> ScaledCache = new();
    private static readonly ConcurrentDictionary<float, Wait> RealtimeCache = new();

    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    /// <summary>Resumes after the frame has been rendered.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0);

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    /// <summary>Resumes after this many seconds of game time (stopped while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Cached(ScaledCache, WaitKind.Scaled, seconds);

    /// <summary>Resumes after this many real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => Cached(RealtimeCache, WaitKind.Realtime, seconds);

    private static Wait Cached(ConcurrentDictionary<float, Wait> cache, WaitKind kind, float seconds)
    {
        if (cache.TryGetValue(seconds, out var wait))
        {
            return wait;
        }
        wait = new Wait(kind, seconds);
        // Bounded: a sequence that waits a fresh random time each round must not grow the cache for ever.
        if (cache.Count < MaxCached)
        {
            cache.TryAdd(seconds, wait);
        }
        return wait;
    }
}
