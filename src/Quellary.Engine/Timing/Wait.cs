namespace Quellary.Engine.Timing;

/// <summary>What a timed sequence yields to pause; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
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
    public static Wait Seconds(float seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Resumes after this many real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds);
}
