namespace Quellary.Game.Maps;

/// <summary>A place reserved for a fire job: the spots that burn.</summary>
public sealed class FireSiteRecord
{
    public string Name { get; set; } = "";

    /// <summary>Fire spots, x y z each.</summary>
    public List<float[]> Fires { get; set; } = [];
}
