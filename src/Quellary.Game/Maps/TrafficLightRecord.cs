namespace Quellary.Game.Maps;

/// <summary>The light heads of one crossing and their timings.</summary>
public sealed class TrafficLightRecord
{
    public int IntersectionID { get; set; }

    public float LightTime { get; set; }

    public float TransitionTime { get; set; }

    public List<TrafficLightHeadRecord> Heads { get; set; } = [];
}
