using System.Collections;

namespace Quellary.Engine.Timing;

/// <summary>A running timed sequence: a C# iterator resumed by the scheduler.</summary>
public sealed class Sequence
{
    internal Sequence(object owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsRunning { get; internal set; } = true;

    internal object Owner { get; }

    internal IEnumerator Routine { get; }

    internal WaitKind WaitingFor { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>Frame in which the sequence last yielded, so a one-frame wait never resumes in the same frame.</summary>
    internal long YieldedInFrame { get; set; }
}
