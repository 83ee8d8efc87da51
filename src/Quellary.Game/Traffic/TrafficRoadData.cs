using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>A road of the network: parallel lanes, or one group of paths through an intersection.</summary>
public sealed class TrafficRoadData
{
    public SceneObject? RoadObj { get; set; }

    public int LaneCount { get; set; }

    /// <summary>-1 for an ordinary road; otherwise the intersection this road's paths cross.</summary>
    public int IntersectionID { get; set; } = -1;

    public bool RoadClosed { get; set; }

    public List<TrafficLaneData> Lanes { get; set; } = [];
}
