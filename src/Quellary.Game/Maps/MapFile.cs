namespace Quellary.Game.Maps;

/// <summary>The root record of a map file (assets/maps/mapN.json) as stored; see assets/maps/README.md.</summary>
public sealed class MapFile
{
    public const int CurrentFormat = 1;

    public int Format { get; set; }

    public string Name { get; set; } = "";

    public int Seed { get; set; }

    /// <summary>Side of the square map in metres, centred on the origin.</summary>
    public float Size { get; set; }

    /// <summary>True when leaving one edge enters at the opposite one.</summary>
    public bool Wraps { get; set; }

    public string TerrainLayer { get; set; } = "";

    public string RoadLayer { get; set; } = "";

    public string BuildingLayer { get; set; } = "";

    public GroundRecord Ground { get; set; } = new();

    public int RoadCount { get; set; }

    public List<RoadSurfaceRecord> Roads { get; set; } = [];

    public List<JunctionRecord> Junctions { get; set; } = [];

    public int BuildingCount { get; set; }

    public List<BuildingRecord> Buildings { get; set; } = [];

    /// <summary>Trees as x, y, z, height quadruples.</summary>
    public float[] Trees { get; set; } = [];

    public List<WaterVolumeRecord> Water { get; set; } = [];

    public int PropCount { get; set; }

    public List<PropRecord> Props { get; set; } = [];

    /// <summary>Truck spawn points; the first is where a drive on this map begins.</summary>
    public List<PoseRecord> Spawns { get; set; } = [];

    public List<JobSiteRecord> JobSites { get; set; } = [];

    public List<FireSiteRecord> FireSites { get; set; } = [];

    public List<TrafficLightRecord> TrafficLights { get; set; } = [];

    /// <summary>True when traffic stops at red and yellow lights; off, the lights are scenery and the lane flags alone regulate crossings.</summary>
    public bool TrafficObeysLights { get; set; }

    /// <summary>What a traffic car does when the truck hits it (the traffic manager's ActionWhenHit as a number).</summary>
    public int TrafficActionWhenHit { get; set; }

    public NetworkRecord Network { get; set; } = new();
}
