namespace Quellary.Engine.Timing;

/// <summary>The parts of one engine frame, in the order they run, as <see cref="FrameStageClock"/> times them.</summary>
public enum FrameStage
{
    /// <summary>Input, clock and the background scene load.</summary>
    Begin,
    Starts,
    FixedUpdates,
    Physics,
    Updates,
    /// <summary>Timed sequences resumed after the updates.</summary>
    Sequences,
    LateUpdates,
    Particles,
    Visibility,
    Render,
    /// <summary>End-of-frame waits and deferred destroys.</summary>
    End,
}
