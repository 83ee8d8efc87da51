using System.Text.Json.Serialization;

namespace Quellary.Game.Maps;

/// <summary>The paved patch where roads meet; a roundabout has a central island.</summary>
public sealed class JunctionRecord
{
    public float[] Center { get; set; } = [];

    public float Radius { get; set; }

    public float IslandRadius { get; set; }

    /// <summary>The network intersection whose paths cross this patch, or -1.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public int IntersectionID { get; set; } = -1;
}
