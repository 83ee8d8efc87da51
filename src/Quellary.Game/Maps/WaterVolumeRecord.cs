namespace Quellary.Game.Maps;

/// <summary>A box of water whose top face is the surface; the ground shapes the shore.</summary>
public sealed class WaterVolumeRecord
{
    public string Name { get; set; } = "";

    public float[] Center { get; set; } = [];

    public float[] Size { get; set; } = [];

    public string Tag { get; set; } = "";
}
