using System.Text.Json.Serialization;

namespace Quellary.Game.Maps;

/// <summary>A stored network road: its lanes, and the intersection it crosses (or -1).</summary>
public sealed class NetworkRoadRecord
{
    public string Name { get; set; } = "";

    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public int IntersectionID { get; set; } = -1;

    public int LaneCount { get; set; }

    public List<NetworkLaneRecord> Lanes { get; set; } = [];
}
