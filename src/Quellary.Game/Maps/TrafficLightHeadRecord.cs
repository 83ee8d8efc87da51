namespace Quellary.Game.Maps;

/// <summary>One light head: which axis of travel it faces and where it stands.</summary>
public sealed class TrafficLightHeadRecord
{
    /// <summary>"x" or "z".</summary>
    public string Axis { get; set; } = "";

    public float[] Position { get; set; } = [];

    public float Yaw { get; set; }
}
