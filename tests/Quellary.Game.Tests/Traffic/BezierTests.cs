/*
 * Tests the static cubic and quadratic Bezier functions on plain vectors, without a scene.
 * Positions are checked against hand-weighted midpoints, derivatives against differences of nearby
 * positions, and lengths against straight curves whose sampled sum is known. The length functions
 * take a log, so those tests also pin when an error is reported and when none is.
 */
using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public class BezierTests
{
    /// <summary>
    /// The cubic tests use the four points as an S-shaped bend; the quadratic ones use P1 as their
    /// single control and P3 as their end.
    /// </summary>
    private static readonly Vector3 P0 = new(0f, 0f, 0f);
    private static readonly Vector3 P1 = new(0f, 0f, 10f);
    private static readonly Vector3 P2 = new(10f, 0f, 10f);
    private static readonly Vector3 P3 = new(10f, 0f, 20f);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    public void Points_clamp_progress_to_the_curve(float t, float clamped)
    {
        Assert.Equal(Bezier.GetPoint(P0, P1, P2, P3, clamped), Bezier.GetPoint(P0, P1, P2, P3, t));
        Assert.Equal(Bezier.GetPoint(P0, P1, P3, clamped), Bezier.GetPoint(P0, P1, P3, t));
    }

    [Fact]
    public void Midpoints_follow_the_Bernstein_weights()
    {
        // Cubic at 0.5: (p0 + 3 p1 + 3 p2 + p3) / 8; quadratic: (p0 + 2 p1 + p2) / 4.
        AssertClose((P0 + 3f * P1 + 3f * P2 + P3) / 8f, Bezier.GetPoint(P0, P1, P2, P3, 0.5f));
        // P3 stands in for p2 of the quadratic formula. The two midpoints come to (5, 0, 10) for
        // the cubic and (2.5, 0, 10) for the quadratic.
        AssertClose((P0 + 2f * P1 + P3) / 4f, Bezier.GetPoint(P0, P1, P3, 0.5f));
    }

    [Fact]
    public void Derivatives_match_finite_differences_and_only_the_cubic_clamps()
    {
        const float h = 1e-3f;
        foreach (var t in new[] { 0.1f, 0.5f, 0.9f })
        {
            // Central difference over a span of 0.002. Dividing by so small a number magnifies
            // float rounding in the positions, so the tolerance is 0.05 rather than the default.
            var cubic = (Bezier.GetPoint(P0, P1, P2, P3, t + h) - Bezier.GetPoint(P0, P1, P2, P3, t - h)) / (2f * h);
            AssertClose(cubic, Bezier.GetFirstDerivative(P0, P1, P2, P3, t), 0.05f);
            var quadratic = (Bezier.GetPoint(P0, P1, P3, t + h) - Bezier.GetPoint(P0, P1, P3, t - h)) / (2f * h);
            AssertClose(quadratic, Bezier.GetFirstDerivative(P0, P1, P3, t), 0.05f);
        }
        // Progress 2 is clamped to 1, where the cubic derivative is 3 * (P3 - P2) = (0, 0, 30).
        Assert.Equal(Bezier.GetFirstDerivative(P0, P1, P2, P3, 1f), Bezier.GetFirstDerivative(P0, P1, P2, P3, 2f));
        // The quadratic derivative is linear in t and extrapolates.
        AssertClose(2f * (-1f) * (P1 - P0) + 2f * 2f * (P3 - P1), Bezier.GetFirstDerivative(P0, P1, P3, 2f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Length_below_accuracy_two_logs_and_gives_zero(int accuracy)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Assert.Equal(0f, Bezier.GetLength(P0, P1, P2, P3, accuracy, log));
        Assert.Equal(0f, Bezier.GetLength(P0, P1, P3, accuracy, log));
        // One error from each overload.
        Assert.Equal(2, log.ErrorCount);
        Assert.All(sink.Lines, e => Assert.Equal("GetLength accuracy must be higher than 1!", e.Message));
    }

    [Fact]
    public void Length_stops_at_the_last_sample_before_the_end()
    {
        var log = new Log();
        // A straight cubic with evenly spaced controls moves uniformly: ten samples measure 0 to 0.9 of 30 m.
        var a = Vector3.Zero;
        var d = new Vector3(0f, 0f, 30f);
        Assert.Equal(27f, Bezier.GetLength(a, d / 3f, d * 2f / 3f, d, 10, log), 3);
        // Two samples sit at 0 and 0.5, so just the first 15 m of 30 are measured.
        Assert.Equal(15f, Bezier.GetLength(a, d / 2f, d, 2, log), 3);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Compares by distance between the points, so the tolerance covers the three axes together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
