namespace Quellary.Game.Traffic;

/// <summary>One map's traffic network: its roads by road ID.</summary>
public sealed class MapTrafficData
{
    public int RoadCount { get; set; }

    public List<TrafficRoadData> RoadData { get; set; } = [];
}
