namespace Quellary.Game.Maps;

/// <summary>A place reserved for a fire job: what burns there and the spots that burn.</summary>
public sealed class FireSiteRecord
{
    public const string Building = "building";
    public const string Wreck = "wreck";
    public const string Field = "field";

    public string Name { get; set; } = "";

    /// <summary>What is on fire: <see cref="Building"/> (the fires burn against a building of the map), <see cref="Wreck"/> (a burnt-out car the site brings) or <see cref="Field"/> (dry grass the site brings).</summary>
    public string Kind { get; set; } = Building;

    /// <summary>Which way the site faces, in degrees: the wreck lies along it.</summary>
    public float Yaw { get; set; }

    /// <summary>Fire spots, x y z each.</summary>
    public List<float[]> Fires { get; set; } = [];
}
