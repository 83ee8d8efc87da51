namespace Quellary.Engine.Timing;

/// <summary>
/// Selects the resume pass and the clock a sequence waits on.
/// </summary>
internal enum WaitKind
{
    NextFrame,
    Scaled,
    Realtime,
    EndOfFrame,
}
