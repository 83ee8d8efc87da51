using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Traffic;

namespace Quellary.Benchmarks.Traffic;

/// <summary>A generated network of square rings of road, 200 m a side, two lanes each way round, laid out on a 300 m grid.</summary>
public static class RingNetwork
{
    public const float Side = 200f;
    public const float Spacing = 300f;
    private const float HalfLane = 1.75f;

    public static MapTrafficData Build(int rings, Log log)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(rings));
        var roads = new List<TrafficRoadData>();
        for (var ring = 0; ring < rings; ring++)
        {
            var origin = new Vector2(ring % columns * Spacing, ring / columns * Spacing);
            Span<Vector2> corners = [origin, origin + new Vector2(Side, 0f), origin + new Vector2(Side, Side), origin + new Vector2(0f, Side)];
            var first = roads.Count;
            for (var side = 0; side < 4; side++)
            {
                var from = corners[side];
                var to = corners[(side + 1) % 4];
                var along = Vector2.Normalize(to - from);
                // Right-hand side of the way round, seen from above: +X when heading +Z.
                var right = new Vector2(along.Y, -along.X);
                var next = first + (side + 1) % 4;
                var previous = first + (side + 3) % 4;
                var road = new TrafficRoadData { LaneCount = 2 };
                road.Lanes.Add(Lane(from + right * HalfLane, to + right * HalfLane, new JointLaneData(next, 0), roads.Count, log));
                road.Lanes.Add(Lane(to - right * HalfLane, from - right * HalfLane, new JointLaneData(previous, 1), roads.Count, log));
                roads.Add(road);
            }
        }
        return new MapTrafficData { RoadCount = roads.Count, RoadData = roads };
    }

    /// <summary>The middle of ring <paramref name="ring"/>'s first side, where a monitored transform sees all four modes around it.</summary>
    public static Vector3 SideMiddle(int rings, int ring)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(rings));
        return new Vector3(ring % columns * Spacing + Side / 2f, 0f, ring / columns * Spacing - 6f);
    }

    private static TrafficLaneData Lane(Vector2 from, Vector2 to, JointLaneData next, int roadId, Log log)
    {
        var start = new Vector3(from.X, 0f, from.Y);
        var end = new Vector3(to.X, 0f, to.Y);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(end.X - start.X, end.Z - start.Z));
        var curve = LaneBezierHandler.FromCache([start, Vector3.Zero, Vector3.Zero, end], 0, Vector3.Distance(start, end),
            [heading, heading, heading, heading, heading, heading], log);
        return new TrafficLaneData { Bezier = curve, RoadID = roadId, JointLaneCount = 1, JointLanes = [next] };
    }
}
