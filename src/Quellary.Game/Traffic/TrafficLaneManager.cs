using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Settings;

namespace Quellary.Game.Traffic;

/// <summary>The road traffic of a level: the networks, the vehicle population, the monitored transforms it is computed around, and the loops that drive it.</summary>
/// <remarks>Scenes without traffic have no instance; callers test <see cref="Instance"/> first.</remarks>
public sealed partial class TrafficLaneManager : Component
{
    /// <summary>What a traffic vehicle does when the player crashes into it.</summary>
    public enum ActionWhenHit
    {
        NothingIgnoreCollisions = 0,
        StopBecomePhysical = 1,
        SmartAIDynamicallyRejoin = 2,
    }

    /// <summary>What happens to a vehicle that drops into the farthest calculation mode.</summary>
    public enum ActionWhenFar
    {
        MoveInactiveUnderground = 0,
        DisableGameObject = 1,
    }

    private static readonly Singleton<TrafficLaneManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    private readonly List<Transform> _monitored = [];

    public static TrafficLaneManager? Instance => InstanceSlot.Instance;

    public int MapCount { get; set; }

    /// <summary>Number of spawned vehicles; 0 stops both loops.</summary>
    public int TotalAIVehicles { get; set; }

    public ActionWhenHit TrafficActionWhenHit { get; set; } = ActionWhenHit.NothingIgnoreCollisions;

    public ActionWhenFar TrafficActionWhenFar { get; set; } = ActionWhenFar.MoveInactiveUnderground;

    /// <summary>Stopping distance between vehicles and the look-ahead of the blockage test, in metres.</summary>
    public float DistanceBetweenVehicles { get; set; } = 10f;

    public float AveragePlayerMass { get; set; } = 1000f;

    public bool StopForOffRoadCars { get; set; } = true;

    public bool ShortRoadOptimization { get; set; }

    public bool OnlyRaycastWhenActivated { get; set; }

    public bool NeverRaycast { get; set; }

    public bool EditorDebugMode { get; set; }

    /// <summary>The traffic network of each map, by map index.</summary>
    public List<MapTrafficData> TrafficData { get; } = [];

    /// <summary>The vehicle templates, picked uniformly by the spawner.</summary>
    public List<Prefab> CarTemplates { get; } = [];

    /// <summary>The spawned vehicles, by vehicle ID.</summary>
    public List<VehicleTrafficData> CarObjects { get; } = [];

    public int RoadLayer { get; set; }

    public int PlayerLayer { get; set; }

    public int AILayer { get; set; }

    public int ObstacleLayer { get; set; }

    public AudioSource? HitSource { get; set; }

    public AudioClip? BigHitSound { get; set; }

    public AudioClip? SmallHitSound { get; set; }

    public Material? BurntMaterial { get; set; }

    public Prefab? SmokeParticlesTemplate { get; set; }

    public Prefab? FireParticlesTemplate { get; set; }

    public Prefab? ExplosionParticlesTemplate { get; set; }

    /// <summary>The device's graphics tier, read at creation; 0 is the lowest and halves the detail radii.</summary>
    public int CachedGraphicsTier { get; set; } = 1;

    public Vector3 DespawnCarPosition { get; set; } = new(0f, -10000f, 0f);

    public int CachedActiveMap { get; private set; } = -1;

    public MapTrafficData? ActiveMapTrafficData { get; private set; }

    public IReadOnlyList<Transform> TrafficMonitoredTransforms => _monitored;

    public int CachedTrafficMonitoredTransformCount { get; private set; }

    public int CalcMode3Count { get; set; }

    public int CalcMode2Count { get; set; }

    public int CalcMode1Count { get; set; }

    public int CalcMode0Count { get; set; }

    public int RaycastsThisFrame { get; private set; }

    public int MaxRaycastsPerFrame { get; private set; }

    /// <summary>Half-width of the strip in which a monitored transform blocks a lane.</summary>
    public float LaneWidth { get; set; } = 2f;

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        CachedGraphicsTier = (int)GameSettings.CurrentTier;
        CreateSparkPool();
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    public List<VehicleTrafficData> GetCarData() => CarObjects;

    /// <summary>Makes a map's network the one traffic runs on and reopens its roads.</summary>
    /// <remarks>A population living on another map's lanes is despawned first, so the next level entry fills this one.</remarks>
    public void SetActiveMap(int MapID)
    {
        if (TotalAIVehicles > 0 && PopulatedMap >= 0 && PopulatedMap != MapID)
        {
            DespawnAllTraffic();
        }
        CachedActiveMap = MapID;
        ActiveMapTrafficData = TrafficData[MapID];
        ResetAllClosedRoads();
        ReserveLaneRoom(ActiveMapTrafficData);
        FindMergingLanes(ActiveMapTrafficData);
    }

    /// <summary>Pairs up the lanes that end where they join one and the same lane, and lists what feeds each lane, for the merge rules.</summary>
    private static void FindMergingLanes(MapTrafficData map)
    {
        var feeders = new Dictionary<JointLaneData, List<TrafficLaneData>>();
        foreach (var road in map.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                lane.MergingLanes.Clear();
                lane.FeedingLanes.Clear();
                foreach (var joint in lane.JointLanes)
                {
                    if (!feeders.TryGetValue(joint, out var list))
                    {
                        list = [];
                        feeders[joint] = list;
                    }
                    list.Add(lane);
                }
            }
        }
        foreach (var (joint, list) in feeders)
        {
            map.RoadData[joint.RoadID].Lanes[joint.LaneID].FeedingLanes.AddRange(list);
            foreach (var lane in list)
            {
                foreach (var other in list)
                {
                    if (other != lane && !lane.MergingLanes.Contains(other))
                    {
                        lane.MergingLanes.Add(other);
                    }
                }
            }
        }
    }

    /// <summary>Room on every lane for as many entries as fit at the stopping distance, so moving traffic never grows a list.</summary>
    private void ReserveLaneRoom(MapTrafficData map)
    {
        foreach (var road in map.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                var length = lane.Bezier?.GetLength(10, false) ?? 0f;
                lane.ActiveAIVehicles.EnsureCapacity((int)(length / MathF.Max(1f, DistanceBetweenVehicles)) + 4);
            }
        }
    }

    public void ClearMonitoredTransforms()
    {
        _monitored.Clear();
        CachedTrafficMonitoredTransformCount = 0;
    }

    public void AddMonitoredTransform(Transform InTransform)
    {
        _monitored.Add(InTransform);
        CachedTrafficMonitoredTransformCount++;
    }

    /// <summary>Removes every entry of the transform, however often it was added.</summary>
    public void RemoveMonitoredTransform(Transform InTransform)
    {
        CachedTrafficMonitoredTransformCount -= _monitored.RemoveAll(t => t == InTransform);
    }

    public TrafficLaneData GetLane(JointLaneData LaneData) => ActiveMapTrafficData!.RoadData[LaneData.RoadID].Lanes[LaneData.LaneID];

    public void CloseRoad(int RoadID) => ActiveMapTrafficData!.RoadData[RoadID].RoadClosed = true;

    public void CloseIntersection(int IntersectionID)
    {
        foreach (var road in ActiveMapTrafficData!.RoadData)
        {
            if (road.IntersectionID == IntersectionID)
            {
                road.RoadClosed = true;
            }
        }
    }

    public void ResetAllClosedRoads()
    {
        foreach (var road in ActiveMapTrafficData!.RoadData)
        {
            road.RoadClosed = false;
        }
    }

    /// <summary>A crossing's lights changed: paths arriving along an axis that is not green may not be entered.</summary>
    public void SetCrossingLights(int IntersectionID, bool IsXGreen, bool IsZGreen)
    {
        if (ActiveMapTrafficData is not { } map)
        {
            return;
        }
        foreach (var road in map.RoadData)
        {
            if (road.IntersectionID != IntersectionID)
            {
                continue;
            }
            foreach (var lane in road.Lanes)
            {
                var arriving = Vector3.Transform(Vector3.UnitZ, lane.Bezier!.GetDirection(0f));
                var isXAxis = MathF.Abs(arriving.X) > MathF.Abs(arriving.Z);
                lane.IsStopLineRed = isXAxis ? !IsXGreen : !IsZGreen;
            }
        }
    }

    public static Vector2 GetVector2NoY(Vector3 Input) => new(Input.X, Input.Z);

    public static Vector3 GetVector3CustomY(Vector2 Input, float CustomY) => new(Input.X, CustomY, Input.Y);
}
