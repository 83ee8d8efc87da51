namespace Quellary.Game.Maps;

/// <summary>A box building standing on its footprint's centre.</summary>
public sealed class BuildingRecord
{
    /// <summary>Centre of the footprint at ground level.</summary>
    public float[] Position { get; set; } = [];

    public float[] Size { get; set; } = [];

    public float Yaw { get; set; }

    /// <summary>Facade colour as 0xRRGGBB.</summary>
    public int Color { get; set; }

    public bool Windows { get; set; }
}
