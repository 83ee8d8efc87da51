namespace Quellary.Game.Maps;

/// <summary>A position with a heading in degrees (0 faces +Z, 90 faces +X).</summary>
public sealed class PoseRecord
{
    public float[] Position { get; set; } = [];

    public float Yaw { get; set; }
}
