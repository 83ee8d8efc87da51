/*
 * Carries one run's averages and closing truck speed, and formats them as a single line with one
 * decimal place, using the current culture's number format.
 */
namespace Quellary.Benchmarks;

/// <summary>The figures of one physics benchmark run.</summary>
public sealed record PhysicsReport(string Label, int Bodies, int Colliders, int Steps, double MicrosecondsPerStep, double AllocatedBytesPerStep, double FinalSpeed)
{
    public override string ToString() =>
        $"{Label}: {Bodies} bodies, {Colliders} colliders; {Steps} steps at {MicrosecondsPerStep:F1} µs/step; " +
        $"steady-state managed allocation {AllocatedBytesPerStep:F1} bytes/step; truck speed at the end {FinalSpeed:F1} m/s";
}
