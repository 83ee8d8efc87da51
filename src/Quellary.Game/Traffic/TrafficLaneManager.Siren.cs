using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>How far ahead of a truck with its siren on traffic makes way.</summary>
    public const float SirenReach = 40f;

    /// <summary>How far to the side of a lane line a siren behind still counts (the truck may be in the next lane).</summary>
    public const float SirenSideReach = 5f;

    /// <summary>How far a vehicle with no lane to move over to pulls towards the kerb.</summary>
    public const float PullOverDistance = 1.6f;

    /// <summary>The slowest a vehicle making way for a siren crawls at (a fraction of full speed).</summary>
    public const float SirenCrawlSpeed = 0.3f;

    private bool _isSirenSounding;
    private Vector2 _sirenPosition;
    private Vector2 _sirenForward;

    /// <summary>The vehicle whose siren sounds, or null.</summary>
    public Transform? SirenTransform { get; set; }

    private void SetSirenSource(Vector3? position, Vector3 forward)
    {
        _isSirenSounding = position is not null && (forward.X != 0f || forward.Z != 0f);
        if (_isSirenSounding)
        {
            _sirenPosition = GetVector2NoY(position!.Value);
            _sirenForward = Vector2.Normalize(GetVector2NoY(forward));
        }
    }

    /// <summary>True when the siren's truck drives the same way as the lane, behind the entry and within reach.</summary>
    private bool IsAheadOfSiren(TrafficLaneData lane, AIVehicleLaneData entry, Vector3 position)
    {
        if (!_isSirenSounding || entry.CalculationMode > 1)
        {
            return false;
        }
        var direction = lane.Bezier!.GetDirection(entry.VehicleProgress);
        var forward = GetVector2NoY(Vector3.Transform(Vector3.UnitZ, direction));
        var right = GetVector2NoY(Vector3.Transform(Vector3.UnitX, direction));
        if (Vector2.Dot(forward, _sirenForward) < 0.7f)
        {
            return false;
        }
        var offset = GetVector2NoY(position) - _sirenPosition;
        var along = Vector2.Dot(offset, forward);
        return along > 0f && along <= SirenReach && MathF.Abs(Vector2.Dot(offset, right)) <= SirenSideReach;
    }

    /// <summary>Moves over to the next lane inwards when one runs the same way; otherwise slows, and pulls towards the kerb when no lane runs its way.</summary>
    /// <remarks>Our ordinary roads carry one lane each way, so moving to lane i - 1 would mean the oncoming lane.</remarks>
    private bool MakeWayForSiren(TrafficRoadData road, TrafficLaneData lane, int laneIndex, int entryIndex, AIVehicleLaneData entry,
        VehicleTrafficData car, float deltaTime)
    {
        if (!car.IsChangingLane && laneIndex > 0 && IsSameWay(lane, road.Lanes[laneIndex - 1], entry.VehicleProgress))
        {
            var inner = road.Lanes[laneIndex - 1];
            if (CanJoinLane(inner, entry, DistanceBetweenVehicles, false))
            {
                var curveMode = entry.CalculationMode < 3;
                car.LaneChangePositionOffset = lane.Bezier!.GetPosition(entry.VehicleProgress, curveMode) - inner.Bezier!.GetPosition(entry.VehicleProgress, curveMode);
                car.IsChangingLane = true;
                lane.ActiveAIVehicles.RemoveAt(entryIndex);
                lane.TotalActiveAIVehicles--;
                entry.StartOnNewLane(entry.VehicleProgress);
                inner.ActiveAIVehicles.Add(entry);
                inner.TotalActiveAIVehicles++;
                return true;
            }
            return false;
        }
        if (entry.VehicleSpeed > SirenCrawlSpeed)
        {
            entry.VehicleSpeed = MathF.Max(SirenCrawlSpeed, entry.VehicleSpeed - deltaTime);
        }
        if (HasLaneTheSameWay(road, lane, entry.VehicleProgress))
        {
            // Already moved over (or on the inner lane): finish sliding across and keep crawling.
            if (car.IsChangingLane)
            {
                EaseOffsetBack(car, deltaTime);
            }
            return false;
        }
        var kerb = Vector3.Transform(Vector3.UnitX, lane.Bezier!.GetDirection(entry.VehicleProgress)) * PullOverDistance;
        car.LaneChangePositionOffset = MoveTowards(car.LaneChangePositionOffset, kerb, OffsetRate * deltaTime);
        car.IsChangingLane = true;
        return false;
    }

    private static bool HasLaneTheSameWay(TrafficRoadData road, TrafficLaneData lane, float progress)
    {
        for (var i = 0; i < road.LaneCount; i++)
        {
            if (road.Lanes[i] != lane && IsSameWay(lane, road.Lanes[i], progress))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsSameWay(TrafficLaneData a, TrafficLaneData b, float progress)
    {
        var fa = Vector3.Transform(Vector3.UnitZ, a.Bezier!.GetDirection(progress));
        var fb = Vector3.Transform(Vector3.UnitZ, b.Bezier!.GetDirection(progress));
        return Vector3.Dot(fa, fb) > 0.9f;
    }
}
