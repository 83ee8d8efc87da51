using System.Collections;
using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>Vehicles the level entry populates a map with.</summary>
    public const int PopulationTarget = 200;

    /// <summary>Vehicles this manager's level entry populates a map with: <see cref="PopulationTarget"/> unless the launch asked for another.</summary>
    public int Population { get; set; } = PopulationTarget;

    /// <summary>Spawn attempts per wanted vehicle before the level entry gives up on a network too small to hold them.</summary>
    public const int AttemptsPerVehicle = 60;

    /// <summary>No vehicle appears at a lane start closer than this to a monitored transform.</summary>
    public const float MinimumSpawnDistance = 100f;

    /// <summary>Vehicles destroyed per frame by the despawn sequence.</summary>
    public const int DespawnBatch = 20;

    /// <summary>The map whose lanes the current population lives on, or -1.</summary>
    public int PopulatedMap { get; private set; } = -1;

    /// <summary>True while a despawn sequence is still destroying vehicles.</summary>
    public bool IsDespawning { get; private set; }

    /// <summary>True when the active map has an ordinary road with a lane and there is a template to spawn.</summary>
    public bool CanPopulate()
    {
        if (ActiveMapTrafficData is not { RoadCount: > 0 } map || CarTemplates.Count == 0)
        {
            return false;
        }
        foreach (var road in map.RoadData)
        {
            if (road.IntersectionID < 0 && road.LaneCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Spawns until <paramref name="target"/> vehicles exist or the attempts run out; logs why when it stops short.</summary>
    public void PopulateTraffic(int target)
    {
        if (TotalAIVehicles >= target)
        {
            return;
        }
        if (!CanPopulate())
        {
            Log.Warning($"Traffic: map {CachedActiveMap} has no ordinary road with a lane (or no vehicle template); it is not populated.");
            return;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var attempts = 0;
        var allowed = (target - TotalAIVehicles) * AttemptsPerVehicle;
        while (TotalAIVehicles < target && attempts < allowed)
        {
            SpawnRandomTrafficVehicle(-1, -1);
            attempts++;
        }
        if (TotalAIVehicles < target)
        {
            Log.Warning($"Traffic: the network of map {CachedActiveMap} took {TotalAIVehicles} of {target} vehicles in {attempts} attempts.");
            return;
        }
        Log.Info($"Traffic: map {CachedActiveMap} populated with {TotalAIVehicles} vehicles in {attempts} attempts, {clock.Elapsed.TotalMilliseconds:F0} ms.");
    }

    /// <summary>One attempt to place a vehicle on a road and lane (-1 picks at random); a failed attempt changes nothing.</summary>
    public void SpawnRandomTrafficVehicle(int ForceRoad, int ForceLane)
    {
        var map = ActiveMapTrafficData!;
        var random = Engine.Random;
        var roadId = ForceRoad >= 0 ? ForceRoad : random.Next(0, map.RoadCount);
        var road = map.RoadData[roadId];
        if (road.IntersectionID >= 0 || road.LaneCount < 1)
        {
            return;
        }
        var lane = road.Lanes[ForceLane >= 0 ? ForceLane : random.Next(0, road.LaneCount)];
        var curve = lane.Bezier!;
        var progress = random.NextSingle();
        var length = curve.GetLength(10, false);
        if (IsVehicleInProgress(lane, progress - DistanceBetweenVehicles / length, 0, 2f) != BlockageType.None
            || IsMergeTaken(lane, progress, SpawnerAsks) || IsFedNearStart(lane, progress * length))
        {
            return;
        }
        var start = curve.GetPosition(0f, true);
        for (var i = 0; i < _monitored.Count; i++)
        {
            if (Vector3.DistanceSquared(_monitored[i].Position, start) < MinimumSpawnDistance * MinimumSpawnDistance)
            {
                return;
            }
        }
        var entry = new AIVehicleLaneData(CarObjects.Count, progress, 1f, 4);
        lane.ActiveAIVehicles.Add(entry);
        lane.TotalActiveAIVehicles++;
        TotalAIVehicles++;
        PopulatedMap = CachedActiveMap;

        var vehicle = SceneObject.Scene.Instantiate(CarTemplates[random.Next(0, CarTemplates.Count)], Transform);
        vehicle.Transform.SetPositionAndRotation(start, curve.GetDirection(0f));
        var parts = vehicle.GetComponent<VehicleRefData>()!;
        var car = new VehicleTrafficData(vehicle, parts.Wheels, parts.HornAudio, parts.Rigidbody, parts.CarHandlerScript);
        CarObjects.Add(car);
        if (car.VehicleRigidbody is { } body)
        {
            body.DetectCollisions = false;
            body.Mass *= AveragePlayerMass / 6000f;
        }
        car.CarHandler?.Setup(car.VehicleRigidbody, car, parts.HazardLightsOff, parts.HazardLightsOn);
        UpdateAICalculationMode(entry, lane, start);
    }

    /// <summary>True when a point this close to a lane's start has a vehicle within the stopping distance behind it on a lane that leads in.</summary>
    private bool IsFedNearStart(TrafficLaneData lane, float metresIn)
    {
        var reach = DistanceBetweenVehicles - metresIn;
        if (reach <= 0f)
        {
            return false;
        }
        foreach (var feeder in lane.FeedingLanes)
        {
            var length = feeder.Bezier!.GetLength(10, false);
            for (var i = 0; i < feeder.TotalActiveAIVehicles; i++)
            {
                if ((1f - feeder.ActiveAIVehicles[i].VehicleProgress) * length < reach)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Destroys every vehicle over a few frames and empties the lanes of the map they lived on.</summary>
    public void DespawnAllTraffic()
    {
        if (TotalAIVehicles < 1 || CachedActiveMap < 0)
        {
            return;
        }
        TotalAIVehicles = 0;
        IsDespawning = true;
        StartSequence(Despawn(PopulatedMap >= 0 ? TrafficData[PopulatedMap] : ActiveMapTrafficData!));
    }

    private IEnumerator Despawn(MapTrafficData map)
    {
        for (var i = 0; i < CarObjects.Count; i++)
        {
            if (CarObjects[i].VehicleObj is { } vehicle)
            {
                SceneObject.Scene.Destroy(vehicle);
            }
            if (i % DespawnBatch == 0)
            {
                yield return null;
            }
        }
        CarObjects.Clear();
        foreach (var road in map.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                lane.ActiveAIVehicles.Clear();
                lane.TotalActiveAIVehicles = 0;
                lane.TotalInactiveAIVehicles = 0;
            }
        }
        PopulatedMap = -1;
        IsDespawning = false;
    }

    /// <summary>A rigid body for a vehicle frozen in place whose body was taken away, as the far rule may leave it.</summary>
    private static RigidBody EnsureRigidbody(VehicleTrafficData car)
    {
        if (car.VehicleRigidbody is { } body)
        {
            return body;
        }
        body = car.VehicleObj!.AddComponent<RigidBody>();
        car.VehicleRigidbody = body;
        return body;
    }
}
