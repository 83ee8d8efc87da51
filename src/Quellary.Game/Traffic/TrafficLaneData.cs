using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>A lane: its curve, the lanes that follow it, and the vehicles on it at run time.</summary>
public sealed class TrafficLaneData
{
    public Transform? StartLane { get; set; }

    public Transform? EndLane { get; set; }

    public LaneBezierHandler? Bezier { get; set; }

    public int JointLaneCount { get; set; }

    public int RoadID { get; set; }

    public bool WaitForClearIntersection { get; set; }

    public bool DontWaitForThisLane { get; set; }

    public List<JointLaneData> JointLanes { get; set; } = [];

    public int TotalActiveAIVehicles { get; set; }

    public int TotalInactiveAIVehicles { get; set; }

    public List<AIVehicleLaneData> ActiveAIVehicles { get; set; } = [];

    /// <summary>Run time: the other lanes that lead into the same lane as this one, whose vehicles meet this lane's at its end.</summary>
    public List<TrafficLaneData> MergingLanes { get; } = [];

    /// <summary>Run time: the lanes that lead into this one.</summary>
    public List<TrafficLaneData> FeedingLanes { get; } = [];

    /// <summary>Run time: the crossing's light shows red or yellow to traffic arriving on this path, so no vehicle enters it.</summary>
    public bool IsStopLineRed { get; set; }
}
