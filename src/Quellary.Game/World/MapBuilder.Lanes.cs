/*
 * Draws the traffic lanes as coloured line segments for viewing the map. BuildLaneLines samples
 * each lane's curve, collects the points in a dictionary keyed by map cell and colour, and then
 * makes one LineRenderer per entry. AddArrowHead appends to the same point list, in which two
 * consecutive points form one segment, so points must always be added in pairs. The parent object
 * is switched off before it is returned.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Maps;

namespace Quellary.Game.World;

public static partial class MapBuilder
{
    /// <summary>Straight pieces each lane is drawn with in the debug view.</summary>
    public const int LaneLineSegments = 10;

    /// <summary>Lanes of ordinary roads.</summary>
    public static readonly Color RoadLaneColor = new(0.2f, 0.85f, 1f);

    /// <summary>Paths across an intersection that wait for it to clear.</summary>
    public static readonly Color WaitingPathColor = new(1f, 0.55f, 0.1f);

    /// <summary>Paths that never wait (right turns, roundabout exits).</summary>
    public static readonly Color FreePathColor = new(0.3f, 1f, 0.3f);

    /// <summary>The lane curves as lines, grouped by cell and colour, under an inactive object the fly camera view switches on.</summary>
    private static SceneObject BuildLaneLines(Scene scene, Transform root, MapData map)
    {
        var lines = scene.CreateObject("Lane Lines", root);
        var buckets = new Dictionary<(int, int, int), List<Vector3>>();
        var half = map.HalfSize;
        foreach (var road in map.Traffic.RoadData)
        {
            foreach (var lane in road.Lanes)
            {
                if (lane.Bezier is not { } curve)
                {
                    continue;
                }
                // A negative IntersectionID marks an ordinary road (0); on an intersection,
                // DontWaitForThisLane picks free (2) over waiting (1). The switch below turns
                // these numbers into colours, so change both together.
                var colour = road.IntersectionID < 0 ? 0 : lane.DontWaitForThisLane ? 2 : 1;
                var start = curve.GetPosition(0f, curve.ControlPointCount > 0);
                // The lane's start alone picks the cell, so a lane that crosses a border stays
                // whole in one list. Floor rounds down where a bare cast would round towards zero
                // and merge cells -1 and 0.
                var key = ((int)MathF.Floor((start.X + half) / CellBatches.DefaultCellSize), (int)MathF.Floor((start.Z + half) / CellBatches.DefaultCellSize), colour);
                if (!buckets.TryGetValue(key, out var points))
                {
                    points = [];
                    buckets[key] = points;
                }
                var lift = new Vector3(0f, 0.35f, 0f);
                var previous = start + lift;
                // Starts at 1 because the start point is already in previous; ten pieces give 20
                // points, and the arrowhead adds up to four more.
                for (var i = 1; i <= LaneLineSegments; i++)
                {
                    var next = curve.GetPosition(i / (float)LaneLineSegments, curve.ControlPointCount > 0) + lift;
                    points.Add(previous);
                    points.Add(next);
                    previous = next;
                }
                AddArrowHead(points, curve, lift);
            }
        }
        foreach (var ((x, z, colour), points) in buckets)
        {
            var set = scene.CreateObject($"Lanes {x},{z}", lines.Transform);
            set.AddComponent<LineRenderer>(l =>
            {
                l.Color = colour switch { 0 => RoadLaneColor, 1 => WaitingPathColor, _ => FreePathColor };
                l.SetSegments([.. points]);
            });
        }
        lines.SetActive(false);
        return lines;
    }

    /// <summary>Two short strokes near the lane's end, pointing the way traffic goes.</summary>
    private static void AddArrowHead(List<Vector3> points, Traffic.LaneBezierHandler curve, Vector3 lift)
    {
        var tip = curve.GetPosition(0.85f, curve.ControlPointCount > 0) + lift;
        var back = curve.GetPosition(0.8f, curve.ControlPointCount > 0) + lift;
        var along = tip - back;
        // The arrowhead is kept level, so a curve with almost no horizontal travel here has no
        // direction to normalise and gets no arrowhead.
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f)
        {
            return;
        }
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(Vector3.UnitY, along);
        points.Add(tip);
        points.Add(tip - along * 1.5f + side * 0.8f);
        points.Add(tip);
        points.Add(tip - along * 1.5f - side * 0.8f);
    }
}
