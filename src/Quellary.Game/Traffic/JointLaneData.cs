namespace Quellary.Game.Traffic;

/// <summary>A reference to a lane of the active map by road and lane index.</summary>
public readonly record struct JointLaneData(int RoadID, int LaneID);
