/*
 * Evaluates curves of three or four points by weighting the points with powers of t and 1 - t, and
 * estimates their length by walking along them with GetPoint. Nothing is stored between calls, and
 * the only side effect is the error GetLength logs. LaneBezierHandler chooses between the
 * overloads by its control-point count, while BezierCurve uses the four-point ones.
 */
using System.Numerics;
using Quellary.Engine.Diagnostics;

namespace Quellary.Game.Traffic;

/// <summary>Quadratic and cubic Bezier formulas shared by the lane curves and the authoring paths.</summary>
public static class Bezier
{
    public const string AccuracyError = "GetLength accuracy must be higher than 1!";

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        // Beyond the ends the curve holds its end point: t = 1.2 gives p2.
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        // The weights add up to 1; at t = 0.5 they are 0.25, 0.5 and 0.25.
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>
    /// The change in position per unit of t, not per metre or second. t is used as given, without
    /// the clamp of the cubic overload.
    /// </summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        // Zero at t = 0 when p1 equals p0, a case BezierCurve.GetDirection checks before
        // normalizing.
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>Sums the chords between samples at i / accuracy for i below accuracy; the last sample stops short of the end.</summary>
    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, int accuracy, Log log)
    {
        if (accuracy < 2)
        {
            log.Error(AccuracyError);
            return 0f;
        }
        var length = 0f;
        var previous = GetPoint(p0, p1, p2, 0f);
        for (var i = 1; i < accuracy; i++)
        {
            // The cast keeps the division from truncating to 0 for each i; accuracy 4 samples
            // 0.25, 0.5 and 0.75.
            var next = GetPoint(p0, p1, p2, (float)i / accuracy);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    /// <inheritdoc cref="GetLength(Vector3, Vector3, Vector3, int, Log)"/>
    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int accuracy, Log log)
    {
        if (accuracy < 2)
        {
            log.Error(AccuracyError);
            return 0f;
        }
        var length = 0f;
        var previous = GetPoint(p0, p1, p2, p3, 0f);
        for (var i = 1; i < accuracy; i++)
        {
            var next = GetPoint(p0, p1, p2, p3, (float)i / accuracy);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }
}
