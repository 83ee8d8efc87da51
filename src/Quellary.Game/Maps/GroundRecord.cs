namespace Quellary.Game.Maps;

/// <summary>The stored height field: a grid of samples, quantised, delta-coded, deflated and base64-encoded.</summary>
public sealed class GroundRecord
{
    public float OriginX { get; set; }

    public float OriginZ { get; set; }

    public float CellSize { get; set; }

    public int Columns { get; set; }

    public int Rows { get; set; }

    /// <summary>Metres per stored height unit.</summary>
    public float HeightStep { get; set; }

    public string Heights { get; set; } = "";
}
