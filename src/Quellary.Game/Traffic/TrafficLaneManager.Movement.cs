using System.Numerics;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>Metres of lane an entry at full speed covers per second.</summary>
    public const float FullSpeed = 15f;

    /// <summary>Metres per second at which a lane-change or pull-over offset grows and decays.</summary>
    public const float OffsetRate = 2.5f;

    /// <summary>The vehicle ID the spawner asks the merge rule with: no vehicle has it, and every rival counts against it.</summary>
    private const int SpawnerAsks = -1;

    private static readonly float[] LaneEndRetry = [0.1f, 0.25f, 0.5f, 1.5f];

    /// <summary>Steps every vehicle of a road: detail mode, blockage, horn, alignment, progress and the move onto the next road.</summary>
    /// <remarks>Entries are visited from last to first, so an entry that leaves its lane does not disturb those still to come.</remarks>
    public void UpdateAIMovement(TrafficRoadData CurRoad, float DeltaTime)
    {
        var position = Vector3.Zero;
        for (var l = 0; l < CurRoad.LaneCount; l++)
        {
            var lane = CurRoad.Lanes[l];
            if (lane.TotalActiveAIVehicles == 0)
            {
                continue;
            }
            var curve = lane.Bezier!;
            var length = curve.GetLength(10, false);
            for (var e = lane.TotalActiveAIVehicles - 1; e >= 0; e--)
            {
                var entry = lane.ActiveAIVehicles[e];
                var car = CarObjects[entry.VehicleID];
                if (entry.CalculationMode <= 2)
                {
                    car.CarHandler?.TrafficAIUpdate();
                }
                if (!car.IsOnRoad)
                {
                    if (entry.TimeUntilNextDistanceCheck > 0f)
                    {
                        entry.TimeUntilNextDistanceCheck -= DeltaTime;
                    }
                    else
                    {
                        position = car.VehicleObj!.Transform.Position;
                        var wait = UpdateAICalculationMode(entry, lane, position);
                        if (entry.CalculationMode <= 2)
                        {
                            entry.TimeUntilNextDistanceCheck = wait;
                        }
                        else
                        {
                            PutBackOnLane(car);
                        }
                    }
                    if (TrafficActionWhenHit != ActionWhenHit.SmartAIDynamicallyRejoin)
                    {
                        continue;
                    }
                }
                car.Speed = entry.VehicleSpeed;
                if (entry.CalculationMode < 3 || entry.TimeUntilNextDistanceCheck <= 0f)
                {
                    position = curve.GetPosition(entry.VehicleProgress, entry.CalculationMode < 3);
                }
                if (car.IsOnRoad && entry.TimeUntilNextDistanceCheck <= 0f)
                {
                    entry.TimeUntilNextDistanceCheck = UpdateAICalculationMode(entry, lane, position);
                }
                if (entry.TimeUntilNextProgressCheck <= 0f && TestBlockage(CurRoad, lane, l, e, entry, car, position, DeltaTime))
                {
                    continue;
                }
                if (entry.CalculationMode <= 2 && entry.VehicleSpeed > 0f)
                {
                    AlignToRoad(car, lane, entry, position, DeltaTime, false);
                }
                entry.VehicleProgress += entry.VehicleSpeed / length * DeltaTime * FullSpeed;
                if (entry.VehicleProgress >= 1f)
                {
                    entry.VehicleProgress = 1f;
                    TryContinueOntoNextRoad(lane, e, entry);
                }
                entry.TimeUntilNextProgressCheck -= DeltaTime;
                entry.TimeUntilNextDistanceCheck -= DeltaTime;
                entry.TimeUntilHornCanBeUsedAgain -= DeltaTime;
            }
        }
    }

    private void PutBackOnLane(VehicleTrafficData car)
    {
        car.IsOnRoad = true;
        car.IsAllowedOffRoadMovement = false;
        car.CarHandler?.ResetVehicle();
        if (car.VehicleRigidbody is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>Step 6: the blockage test and what it makes the vehicle do; true when the entry moved to another lane.</summary>
    private bool TestBlockage(TrafficRoadData road, TrafficLaneData lane, int laneIndex, int entryIndex, AIVehicleLaneData entry,
        VehicleTrafficData car, Vector3 position, float deltaTime)
    {
        var blockage = IsVehicleInProgress(lane, entry.VehicleProgress, entry.CalculationMode, 1f);
        if (blockage == BlockageType.None && IsMergeTaken(lane, entry.VehicleProgress, entry.VehicleID))
        {
            blockage = BlockageType.AI;
        }
        if (blockage == BlockageType.None && IsAheadOfSiren(lane, entry, position))
        {
            blockage = BlockageType.PlayerSiren;
        }
        if (blockage == BlockageType.None && entry.VehicleProgress < 1f)
        {
            if (entry.VehicleSpeed < 1f)
            {
                entry.VehicleSpeed += deltaTime;
            }
            // An offset left from a lane change or a pull-over eases back once the way is clear.
            if (car.IsChangingLane)
            {
                EaseOffsetBack(car, deltaTime);
            }
        }
        else
        {
            if (entry.CalculationMode <= 1 && blockage == BlockageType.Player && entry.TimeUntilHornCanBeUsedAgain <= 0f)
            {
                SoundHorn(entry, car);
            }
            if (entry.VehicleProgress >= 1f)
            {
                if (entry.VehicleSpeed <= 0f)
                {
                    entry.TimeUntilNextProgressCheck = LaneEndRetry[Math.Min(entry.CalculationMode, 3)];
                }
            }
            else if (blockage == BlockageType.PlayerSiren && road.IntersectionID < 0)
            {
                entry.LastBlockageReason = blockage;
                return MakeWayForSiren(road, lane, laneIndex, entryIndex, entry, car, deltaTime);
            }
            else if (car.IsChangingLane)
            {
                EaseOffsetBack(car, deltaTime);
                if (blockage != BlockageType.PlayerSiren)
                {
                    entry.VehicleSpeed = 0f;
                }
            }
            else if (blockage != BlockageType.PlayerSiren)
            {
                entry.VehicleSpeed = 0f;
            }
        }
        entry.LastBlockageReason = blockage;
        return false;
    }

    /// <summary>
    /// True when a vehicle on a lane that merges with this one at its end is nearer that end (or as near, with the lower
    /// ID) and within the stopping distance of it: two paths that end in one lane would otherwise meet on the same spot.
    /// </summary>
    /// <remarks>The spawner asks as <see cref="SpawnerAsks"/>: any vehicle near the end of a merging lane keeps it away.</remarks>
    private bool IsMergeTaken(TrafficLaneData lane, float progress, int vehicleID)
    {
        var toEnd = (1f - progress) * lane.Bezier!.GetLength(10, false);
        if (toEnd >= DistanceBetweenVehicles || lane.MergingLanes.Count == 0)
        {
            return false;
        }
        foreach (var other in lane.MergingLanes)
        {
            var length = other.Bezier!.GetLength(10, false);
            for (var i = 0; i < other.TotalActiveAIVehicles; i++)
            {
                var rival = other.ActiveAIVehicles[i];
                var rivalToEnd = (1f - rival.VehicleProgress) * length;
                if (rivalToEnd < DistanceBetweenVehicles
                    && (vehicleID == SpawnerAsks || rivalToEnd < toEnd || (rivalToEnd == toEnd && rival.VehicleID < vehicleID)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void SoundHorn(AIVehicleLaneData entry, VehicleTrafficData car)
    {
        var random = Engine.Random;
        entry.TimeUntilHornCanBeUsedAgain = 1f + random.NextSingle() * 4f;
        if (car.HornAudio is { } horn)
        {
            horn.Pitch = 0.9f + random.NextSingle() * 0.2f;
            horn.Play();
        }
        TotalHorns++;
    }

    private static void EaseOffsetBack(VehicleTrafficData car, float deltaTime)
    {
        car.LaneChangePositionOffset = MoveTowards(car.LaneChangePositionOffset, Vector3.Zero, OffsetRate * deltaTime);
        if (car.LaneChangePositionOffset.Length() <= 0.1f)
        {
            car.IsChangingLane = false;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= step || distance == 0f ? to : from + delta / distance * step;
    }

    /// <summary>At a lane's end: wait at a dead end or a refused join, else move the entry onto a random following lane.</summary>
    private void TryContinueOntoNextRoad(TrafficLaneData lane, int entryIndex, AIVehicleLaneData entry)
    {
        if (lane.JointLaneCount < 1)
        {
            entry.VehicleSpeed = 0f;
            entry.TimeUntilNextProgressCheck = 10f;
            return;
        }
        for (var j = 0; j <= lane.JointLaneCount; j++)
        {
            // After the lanes themselves, the merge: a vehicle at the end of a lane that meets this one goes first.
            var refused = j < lane.JointLaneCount
                ? !CanJoinLane(GetLane(lane.JointLanes[j]), entry, DistanceBetweenVehicles / GetLane(lane.JointLanes[j]).Bezier!.GetLength(10, false), true)
                : IsMergeTaken(lane, entry.VehicleProgress, entry.VehicleID);
            if (refused)
            {
                entry.VehicleSpeed = 0f;
                if (entry.CalculationMode == 2)
                {
                    entry.TimeUntilNextProgressCheck = 0.5f;
                }
                else if (entry.CalculationMode == 3)
                {
                    entry.TimeUntilNextProgressCheck = 1f;
                }
                return;
            }
        }
        var chosen = GetLane(lane.JointLanes[Engine.Random.Next(0, lane.JointLaneCount)]);
        lane.ActiveAIVehicles.RemoveAt(entryIndex);
        lane.TotalActiveAIVehicles--;
        // The entry object is reused for the next lane: same vehicle, speed and mode, its progress and timers new.
        entry.StartOnNewLane(0f);
        chosen.ActiveAIVehicles.Add(entry);
        chosen.TotalActiveAIVehicles++;
    }
}
