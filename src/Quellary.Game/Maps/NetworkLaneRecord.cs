using System.Text.Json.Serialization;

namespace Quellary.Game.Maps;

/// <summary>A stored lane: its curve caches, its flags and the lanes that follow it.</summary>
public sealed class NetworkLaneRecord
{
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public int RoadID { get; set; }

    /// <summary>0 (straight), 1 (quadratic over P0 P1 P3) or 2 (cubic).</summary>
    public int ControlPoints { get; set; }

    /// <summary>P0, P1, P2, P3 as twelve numbers.</summary>
    public float[] CachedPoints { get; set; } = [];

    public float CachedLength { get; set; }

    /// <summary>Six headings as x y z w quaternions (twenty-four numbers).</summary>
    public float[] CachedDir { get; set; } = [];

    public bool WaitForClearIntersection { get; set; }

    public bool DontWaitForThisLane { get; set; }

    public int JointLaneCount { get; set; }

    /// <summary>Following lanes as [road, lane] pairs.</summary>
    public List<int[]> JointLanes { get; set; } = [];
}
