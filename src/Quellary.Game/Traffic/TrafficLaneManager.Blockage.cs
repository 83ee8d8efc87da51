using System.Numerics;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>What stands in the D metres (times a multiplier) ahead of a point of a lane: vehicles, then the following lanes, then in mode 0 the monitored transforms.</summary>
    public BlockageType IsVehicleInProgress(TrafficLaneData SelectedLane, float MinProgress, int CalculationMode, float DistanceMultiplier)
    {
        var curve = SelectedLane.Bezier!;
        var max = DistanceBetweenVehicles / curve.GetLength(10, false) * DistanceMultiplier + MinProgress;
        var blockage = GetTrafficBlockState(SelectedLane, MinProgress, max);
        if (blockage != BlockageType.None)
        {
            return blockage;
        }
        // The following lanes are looked into in every mode and whether or not a transform is monitored (the spawner asks
        // before the truck is there): a far vehicle that ran up onto one just past its lane's end would still be there when
        // the truck comes near.
        if (max >= 1f)
        {
            for (var j = 0; j < SelectedLane.JointLaneCount; j++)
            {
                var joint = GetLane(SelectedLane.JointLanes[j]);
                blockage = GetTrafficBlockState(joint, -1f, DistanceBetweenVehicles / joint.Bezier!.GetLength(10, false));
                if (blockage != BlockageType.None)
                {
                    return blockage;
                }
            }
        }
        if (CalculationMode > 0)
        {
            return BlockageType.None;
        }
        for (var t = 0; t < _monitored.Count; t++)
        {
            if (IsInLaneStrip(curve, MinProgress, max, GetVector2NoY(_monitored[t].Position)))
            {
                return BlockageType.Player;
            }
        }
        return BlockageType.None;
    }

    /// <summary>True when a point lies ahead of the stretch's start, behind its end and within <see cref="LaneWidth"/> of the lane line at either end.</summary>
    private bool IsInLaneStrip(LaneBezierHandler curve, float minProgress, float maxProgress, Vector2 point)
    {
        var pMin = GetVector2NoY(curve.GetPosition(minProgress, true));
        var pMax = GetVector2NoY(curve.GetPosition(maxProgress, true));
        var dirMin = curve.GetDirection(minProgress);
        var dirMax = curve.GetDirection(maxProgress);
        var fMin = GetVector2NoY(Vector3.Transform(Vector3.UnitZ, dirMin));
        var fMax = GetVector2NoY(Vector3.Transform(Vector3.UnitZ, dirMax));
        if (Vector2.Dot(fMin, SafeNormalize(point - pMin)) < 0f || Vector2.Dot(-fMax, SafeNormalize(point - pMax)) < 0f)
        {
            return false;
        }
        return IsWithinLaneLine(pMin, GetVector2NoY(Vector3.Transform(Vector3.UnitX, dirMin)), point)
            || IsWithinLaneLine(pMax, GetVector2NoY(Vector3.Transform(Vector3.UnitX, dirMax)), point);
    }

    private bool IsWithinLaneLine(Vector2 linePoint, Vector2 right, Vector2 point) =>
        Vector2.Dot(right, SafeNormalize(point - (linePoint - LaneWidth * right))) >= 0f
        && Vector2.Dot(-right, SafeNormalize(point - (linePoint + LaneWidth * right))) >= 0f;

    private static Vector2 SafeNormalize(Vector2 v)
    {
        var length = v.Length();
        return length > 0f ? v / length : Vector2.Zero;
    }

    /// <summary>The first entry strictly inside a stretch of a lane: <see cref="BlockageType.Player"/> when it is itself held up by the player.</summary>
    private BlockageType GetTrafficBlockState(TrafficLaneData SelectedLane, float MinProgress, float MaxProgress)
    {
        var entries = SelectedLane.ActiveAIVehicles;
        for (var i = 0; i < SelectedLane.TotalActiveAIVehicles; i++)
        {
            var other = entries[i];
            if (other.VehicleProgress <= MinProgress || other.VehicleProgress >= MaxProgress)
            {
                continue;
            }
            if (!StopForOffRoadCars && !CarObjects[other.VehicleID].IsOnRoad)
            {
                continue;
            }
            return other.LastBlockageReason == BlockageType.Player ? BlockageType.Player : BlockageType.AI;
        }
        return BlockageType.None;
    }

    /// <summary>Whether an entry may move onto a lane: at a lane's end onto the next road, or sideways onto a neighbouring lane.</summary>
    public bool CanJoinLane(TrafficLaneData NewLane, AIVehicleLaneData CurVehicleLaneData, float CarDistance, bool IsRoadChange)
    {
        if (!IsRoadChange)
        {
            return IsVehicleInProgress(NewLane, CurVehicleLaneData.VehicleProgress - 2f * CarDistance, CurVehicleLaneData.CalculationMode, 1f) == BlockageType.None;
        }
        var road = ActiveMapTrafficData!.RoadData[NewLane.RoadID];
        if (road.RoadClosed || NewLane.IsStopLineRed)
        {
            return false;
        }
        // A vehicle that has only just entered the lane (progress 0 included) still takes up its start.
        if (GetTrafficBlockState(NewLane, -1f, DistanceBetweenVehicles / NewLane.Bezier!.GetLength(10, false)) != BlockageType.None)
        {
            return false;
        }
        if (road.IntersectionID < 0)
        {
            var blockage = IsVehicleInProgress(NewLane, 0f, 0, 1f);
            return blockage is BlockageType.None or BlockageType.PlayerSiren;
        }
        if (NewLane.WaitForClearIntersection)
        {
            for (var i = 0; i < road.LaneCount; i++)
            {
                var other = road.Lanes[i];
                if (other != NewLane && !other.DontWaitForThisLane && other.TotalActiveAIVehicles > 0)
                {
                    return false;
                }
            }
            return true;
        }
        if (NewLane.DontWaitForThisLane)
        {
            return true;
        }
        for (var i = 0; i < road.LaneCount; i++)
        {
            var other = road.Lanes[i];
            if (other.WaitForClearIntersection && other.TotalActiveAIVehicles > 0)
            {
                return false;
            }
        }
        return true;
    }
}
