using System.Numerics;

namespace Quellary.MapGen;

/// <summary>A flat yard beside a road, reserved for a job or fire site.</summary>
internal sealed record Pad(Vector2 Centre, float Y, Vector2 Along, Vector2 Outward, float HalfLength, float HalfWidth)
{
    public bool Contains(Vector2 p, float margin)
    {
        var d = p - Centre;
        return MathF.Abs(Vector2.Dot(d, Along)) <= HalfLength + margin && MathF.Abs(Vector2.Dot(d, Outward)) <= HalfWidth + margin;
    }

    public float Yaw => MathF.Atan2(Along.X, Along.Y) * 180f / MathF.PI;
}
