using System.Diagnostics;
using System.Numerics;
using Quellary.Engine.Navigation;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

/// <summary>Loads a map file the first time its map starts, builds it under its root and places the spawn point and camera.</summary>
/// <remarks>A bad file shows the loader's message in a popup and the game stays on the menu. F2 toggles the fly camera with the lanes drawn, F3 the stencil view.</remarks>
public sealed class WorldManager : Component
{
    public const string LoadFailedTitle = "Map error  地图错误";

    /// <summary>Key code of F2, the fly camera's toggle.</summary>
    public const int FlyCameraKey = Quellary.Engine.Input.KeyCode.F1 + 1;

    /// <summary>Key code of F3, the stencil view's toggle.</summary>
    public const int StencilViewKey = Quellary.Engine.Input.KeyCode.F1 + 2;

    private readonly Dictionary<int, (MapData Map, BuiltMap Built, NavMesh Roads)> _loaded = [];

    private static readonly Singleton<WorldManager> InstanceSlot = new(SingletonPolicy.LastWins);

    public static WorldManager? Instance => InstanceSlot.Instance;

    public string AssetsDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>One root object per map, in map order.</summary>
    public List<SceneObject> MapRoots { get; } = [];

    /// <summary>One truck spawn point per map, moved to the map file's first spawn when it loads.</summary>
    public List<Transform> SpawnPoints { get; } = [];

    /// <summary>The camera placed behind the spawn point when a map starts.</summary>
    public Transform? MainCamera { get; set; }

    public FlyCamera? FlyCamera { get; set; }

    /// <summary>The main camera's stencil post-pass, off until F3.</summary>
    public CommandBufferBlit? StencilView { get; set; }

    public int ActiveMapID { get; private set; } = -1;

    /// <summary>Raised once per map, right after it is built under its root: the game adds what the map's sites call for.</summary>
    public event Action<int, Transform, MapData>? MapBuilt;

    public MapData? ActiveMap => _loaded.TryGetValue(ActiveMapID, out var entry) ? entry.Map : null;

    /// <summary>The navigation mesh of the active map's roads and junctions.</summary>
    public NavMesh? ActiveNavMesh => _loaded.TryGetValue(ActiveMapID, out var entry) ? entry.Roads : null;

    public bool IsFlying => FlyCamera is { IsActiveAndEnabled: true };

    /// <summary>Seconds the last map took to read and to build.</summary>
    public (double Load, double Build) LastTimes { get; private set; }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        CollisionDestroy.playNow = false;
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } game)
        {
            game.MapPreparer = PrepareMap;
        }
    }

    protected override void OnDestroy()
    {
        InstanceSlot.Release(this);
        CollisionDestroy.playNow = false;
    }

    /// <summary>Makes map <paramref name="mapID"/> ready to drive: loaded, built, spawn point and camera placed.</summary>
    public bool PrepareMap(int mapID)
    {
        if (mapID < 0 || mapID >= MapRoots.Count)
        {
            return false;
        }
        if (!_loaded.TryGetValue(mapID, out var entry))
        {
            var clock = Stopwatch.StartNew();
            if (!MapLoader.TryLoad(MapLoader.MapPath(AssetsDirectory, mapID), Log, out var map, out var error))
            {
                MessagePopupManager.Instance?.ShowMessage(LoadFailedTitle, error);
                return false;
            }
            var loadSeconds = clock.Elapsed.TotalSeconds;
            clock.Restart();
            var built = MapBuilder.Build(SceneObject.Scene, MapRoots[mapID].Transform, map!);
            var roads = RoadNavMesh.Build(map!.File);
            LastTimes = (loadSeconds, clock.Elapsed.TotalSeconds);
            Log.Info($"Map '{map.FileName}' loaded in {loadSeconds * 1000:F0} ms and built in {LastTimes.Build * 1000:F0} ms: "
                + $"{built.StaticRenderers} baked meshes, {built.Props} props, {built.TrafficLights} traffic lights, {roads.PolygonCount} navigation polygons.");
            entry = (map, built, roads);
            _loaded[mapID] = entry;
            MapBuilt?.Invoke(mapID, MapRoots[mapID].Transform, map);
        }
        ActiveMapID = mapID;
        if (Traffic.TrafficLaneManager.Instance is { } traffic && mapID < traffic.TrafficData.Count)
        {
            traffic.TrafficData[mapID] = entry.Map.Traffic;
            traffic.TrafficActionWhenHit = (Traffic.TrafficLaneManager.ActionWhenHit)entry.Map.File.TrafficActionWhenHit;
        }
        if (mapID < SpawnPoints.Count)
        {
            SpawnPoints[mapID].Position = entry.Built.Spawn.Position;
            SpawnPoints[mapID].Rotation = entry.Built.Spawn.Rotation;
        }
        PlaceCameraBehind(entry.Built.Spawn);
        return true;
    }

    /// <summary>Puts the main camera 14 m behind and 5 m above a pose, looking along it.</summary>
    public void PlaceCameraBehind(Transform pose)
    {
        if (MainCamera is null)
        {
            return;
        }
        var forward = pose.Forward;
        MainCamera.Position = pose.Position - forward * 14f + new Vector3(0f, 5f, 0f);
        MainCamera.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(forward.X, forward.Z), 10f * MathF.PI / 180f, 0f);
    }

    /// <summary>Switches between the game camera and the fly camera; the lanes are drawn while flying.</summary>
    public void ToggleFlyCamera()
    {
        if (FlyCamera is null)
        {
            return;
        }
        var flying = !IsFlying;
        var camera = FlyCamera.SceneObject.GetComponent<Camera>();
        if (flying && Camera.Main is { } current)
        {
            FlyCamera.Transform.Position = current.Transform.Position + new Vector3(0f, 30f, 0f);
            FlyCamera.Transform.Rotation = current.Transform.Rotation;
        }
        FlyCamera.Enabled = flying;
        if (camera is not null)
        {
            camera.IsMain = flying;
        }
        if (_loaded.TryGetValue(ActiveMapID, out var entry))
        {
            entry.Built.LaneLines.SetActive(flying);
        }
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(FlyCameraKey))
        {
            ToggleFlyCamera();
        }
        if (Engine.Input.GetKeyDown(StencilViewKey) && StencilView is not null)
        {
            StencilView.Enabled = !StencilView.Enabled;
        }
    }
}
