namespace Quellary.Game.Maps;

/// <summary>The stored traffic network: roads by road ID.</summary>
public sealed class NetworkRecord
{
    public int RoadCount { get; set; }

    public List<NetworkRoadRecord> RoadData { get; set; } = [];
}
