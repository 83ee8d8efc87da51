using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>A multi-segment cubic path used while authoring; segment s uses points 3s to 3s+3.</summary>
public sealed class BezierCurve : Component
{
    public const string InvalidPointError = "Invalid wanted point, there isn't enough points available!";

    public List<Vector3> Points { get; } = [];

    public bool ScriptDisabled { get; set; }

    public bool IsPlayerPath { get; set; }

    public int DisplayMargin { get; set; } = 5;

    public int DisplayCenter { get; set; } = 5;

    public bool DrawLinkLines { get; set; }

    public float OpacityOfHidden { get; set; } = 0.25f;

    public Vector3 GetPointPos(int i) => Points[i];

    /// <summary>True for a later segment whose two control points are both zero: the path jumps to its next anchor.</summary>
    public bool IsTeleportPoint(int StartingPoint)
    {
        var first = 3 * StartingPoint;
        if (first < 3)
        {
            return false;
        }
        return Points[first + 1] == Vector3.Zero && Points[first + 2] == Vector3.Zero;
    }

    public Vector3 GetPoint(float t, int StartingPoint, bool InWorldSpace)
    {
        if (!IsValidSegment(StartingPoint))
        {
            return Vector3.Zero;
        }
        var i = 3 * StartingPoint;
        var point = Bezier.GetPoint(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], t);
        return InWorldSpace ? point + Transform.Position : point;
    }

    public float GetLength(int StartingPoint, int Accuracy)
    {
        if (!IsValidSegment(StartingPoint))
        {
            return 0f;
        }
        var i = 3 * StartingPoint;
        return Bezier.GetLength(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], Accuracy, Log);
    }

    public Vector3 GetVelocity(float t, int StartingPoint)
    {
        if (!IsValidSegment(StartingPoint))
        {
            return Vector3.Zero;
        }
        var i = 3 * StartingPoint;
        return Bezier.GetFirstDerivative(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], t);
    }

    /// <summary>The rotation looking along the path at <paramref name="t"/>; identity where the path does not move.</summary>
    public Quaternion GetDirection(float t, int StartingPoint)
    {
        var velocity = GetVelocity(t, StartingPoint);
        return velocity == Vector3.Zero ? Quaternion.Identity : LookRotation(Vector3.Normalize(velocity));
    }

    /// <summary>The rotation turning +Z onto <paramref name="forward"/> with +Y kept as upright as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private bool IsValidSegment(int segment)
    {
        if (segment >= 0 && 3 * segment + 3 <= Points.Count - 1)
        {
            return true;
        }
        Log.Error(InvalidPointError);
        return false;
    }
}
