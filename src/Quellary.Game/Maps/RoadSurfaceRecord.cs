namespace Quellary.Game.Maps;

/// <summary>A stretch of drivable road: a cubic centre line with its width and markings.</summary>
public sealed class RoadSurfaceRecord
{
    /// <summary>Four control points of the centre line, x y z each.</summary>
    public float[] Points { get; set; } = [];

    public float Width { get; set; }

    public int LanesEachWay { get; set; }

    /// <summary>"dashed", "solid" or "none".</summary>
    public string CentreLine { get; set; } = "";

    public bool OneWay { get; set; }
}
