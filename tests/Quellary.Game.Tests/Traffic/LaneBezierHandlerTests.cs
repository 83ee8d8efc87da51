/*
 * Tests a traffic lane made of a start, up to two control points and an end, whose shape is a
 * chord, a quadratic or a cubic depending on the control count. Lane builds one straight from
 * cached data and serves the position, velocity, direction and length tests. AttachedLane builds
 * one from scene markers and serves the tests that edit, swap or snap them. The marker tests also
 * watch the point cache, because moving a marker does not by itself bring the cache up to date.
 */
using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine;
using Quellary.Game.Content;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public class LaneBezierHandlerTests
{
    private static readonly Vector3 Start = new(0f, 1f, 0f);
    private static readonly Vector3 ControlA = new(0f, 1f, 20f);
    private static readonly Vector3 ControlB = new(20f, 1f, 20f);
    private static readonly Vector3 End = new(20f, 1f, 40f);

    public static TheoryData<int> ControlCounts => new() { 0, 1, 2 };

    /// <summary>
    /// Makes a lane without a scene. A cachedLength of 0 means not yet measured, so the default
    /// leaves GetLength to compute it.
    /// </summary>
    private static LaneBezierHandler Lane(int controls, Log? log = null, float cachedLength = 0f)
    {
        // The array keeps four slots for each lane kind, with the end last; unused control slots
        // hold zero and the control count tells the lane to ignore them.
        Vector3[] points = [Start, controls >= 1 ? ControlA : Vector3.Zero, controls >= 2 ? ControlB : Vector3.Zero, End];
        // Headings 0.1 rad apart are all different, so comparing a returned heading with a cache
        // entry identifies its index.
        var directions = Enumerable.Range(0, 6).Select(i => Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f)).ToArray();
        return LaneBezierHandler.FromCache(points, controls, cachedLength, directions, log ?? new Log());
    }

    [Theory]
    [MemberData(nameof(ControlCounts))]
    public void Ends_are_exact_whatever_the_curve(int controls)
    {
        var lane = Lane(controls);
        foreach (var useCurve in new[] { true, false })
        {
            Assert.Equal(Start, lane.GetPosition(0f, useCurve));
            Assert.Equal(End, lane.GetPosition(1f, useCurve));
        }
    }

    [Fact]
    public void Past_the_end_the_chord_extrapolates_and_the_curve_clamps()
    {
        var lane = Lane(2);
        // The chord runs on past the end: (0, 1, 0) + (20, 0, 40) * 1.2 = (24, 1, 48).
        Assert.Equal(Start + (End - Start) * 1.2f, lane.GetPosition(1.2f, false));
        Assert.Equal(End, lane.GetPosition(1.2f, true));
    }

    [Fact]
    public void Curve_kind_follows_the_control_point_count()
    {
        Assert.Equal(Bezier.GetPoint(Start, ControlA, ControlB, End, 0.3f), Lane(2).GetPosition(0.3f, true));
        Assert.Equal(Bezier.GetPoint(Start, ControlA, End, 0.3f), Lane(1).GetPosition(0.3f, true));
        Assert.Equal(Start + (End - Start) * 0.3f, Lane(0).GetPosition(0.3f, true));
        Assert.Equal(Bezier.GetFirstDerivative(Start, ControlA, ControlB, End, 0.3f), Lane(2).GetVelocity(0.3f));
        Assert.Equal(Bezier.GetFirstDerivative(Start, ControlA, End, 0.3f), Lane(1).GetVelocity(0.3f));
        Assert.Equal(End - Start, Lane(0).GetVelocity(0.3f));
    }

    /// <summary>
    /// Six headings span five steps, so the index is t * 5 rounded and kept within 0 to 5: 0.29
    /// gives 1.45 and picks 1, 0.31 gives 1.55 and picks 2. The halfway cases go to the even index,
    /// 2.5 to 2 and 3.5 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.29f, 1)]
    [InlineData(0.31f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.7f, 4)]
    [InlineData(1f, 5)]
    [InlineData(3f, 5)]
    public void Direction_is_the_nearest_stored_heading(float t, int index)
    {
        var lane = Lane(2);
        Assert.Equal(lane.CachedDir[index], lane.GetDirection(t));
    }

    [Fact]
    public void Length_below_accuracy_two_logs_and_stays_uncomputed()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var lane = Lane(2, log);
        // The failed measurement must not look like a result, so the cached length has to stay 0
        // even though the call was forced.
        Assert.Equal(0f, lane.GetLength(1, true));
        Assert.Equal(0f, lane.CachedLength);
        Assert.True(sink.Contains("GetLength accuracy must be higher than 1!"));
        // A later call measures, since 0 means not computed.
        Assert.Equal(Bezier.GetLength(Start, ControlA, ControlB, End, 10, log), lane.GetLength(10, false));
    }

    [Fact]
    public void A_stored_length_stands_until_forced()
    {
        // 99 is deliberately not the chord length, which is about 44.7, so the asserts can tell a
        // stored value from a measured one.
        var lane = Lane(0, cachedLength: 99f);
        Assert.Equal(99f, lane.GetLength(10, false));
        // A lane without controls returns the whole chord, unlike the sampled curves, whose sum
        // stops short of the end.
        Assert.Equal(Vector3.Distance(Start, End), lane.GetLength(10, true), 4);
        Assert.Equal(Vector3.Distance(Start, End), lane.CachedLength, 4);
    }

    [Fact]
    public void Markers_fill_the_cache_on_creation_and_after_SetPoint()
    {
        var (handler, markers) = AttachedLane();
        Assert.Equal([Start, ControlA, ControlB, End], handler.CachedPoints);
        // Point indexes count the start as 0, so point 2 is the second control marker, markers[1],
        // and point 3 is the end.
        handler.SetPoint(2, new Vector3(5f, 1f, 5f));
        Assert.Equal(new Vector3(5f, 1f, 5f), markers[1].Position);
        Assert.Equal(new Vector3(5f, 1f, 5f), handler.CachedPoints[2]);
        handler.SetPoint(3, new Vector3(0f, 0f, 99f));
        Assert.Equal(new Vector3(0f, 0f, 99f), handler.CachedPoints[3]);
        // An index outside the four points must change nothing.
        handler.SetPoint(7, new Vector3(1f, 2f, 3f));
        Assert.Equal([Start, ControlA, new Vector3(5f, 1f, 5f), new Vector3(0f, 0f, 99f)], handler.CachedPoints);
    }

    [Fact]
    public void Adding_control_markers_names_and_places_them_on_the_curve()
    {
        var (handler, _) = AttachedLane(controls: 0);
        handler.AddBezierPoint();
        Assert.Equal("Bezier 0", handler.BezierPoints[0].SceneObject.Name);
        // A third of the way along the chord, at (6.66, 1, 13.32).
        Assert.Equal(Start + (End - Start) * 0.333f, handler.BezierPoints[0].Position);
        Assert.Same(handler.Transform, handler.BezierPoints[0].Parent);
        handler.AddBezierPoint();
        Assert.Equal("Bezier 1", handler.BezierPoints[1].SceneObject.Name);
        Assert.Equal(2, handler.ControlPointCount);
        // The cache is refreshed only by SetPoint.
        Assert.Equal(Vector3.Zero, handler.CachedPoints[1]);
    }

    [Fact]
    public void Removing_a_control_marker_keeps_the_others_in_order()
    {
        var (handler, markers) = AttachedLane();
        handler.RemoveBezierPoint(0);
        Assert.Equal([markers[1]], handler.BezierPoints);
        // The marker's object has to be switched off as well as dropped from the list.
        Assert.False(markers[0].SceneObject.ActiveSelf);
        Assert.Equal(1, handler.ControlPointCount);
    }

    [Fact]
    public void Swapping_ends_exchanges_the_markers_and_keeps_the_controls_in_place()
    {
        var (handler, markers) = AttachedLane();
        // The start object is the parent of the end and the controls, so moving it would drag them
        // along. The world positions and parents are checked to show that the swap makes up for
        // this.
        handler.SwapStartAndEndPositions();
        Assert.Equal(End, handler.Transform.Position);
        Assert.Equal(Start, handler.EndPoint!.Position);
        Assert.Equal(ControlA, markers[0].Position);
        Assert.Equal(ControlB, markers[1].Position);
        Assert.Same(handler.Transform, handler.EndPoint.Parent);
        Assert.Same(handler.Transform, markers[1].Parent);
    }

    [Fact]
    public void Snapping_drops_markers_onto_road_surfaces_only_and_says_so()
    {
        var sink = new MemoryLogSink();
        var (handler, markers) = AttachedLane(log: sink);
        var scene = handler.SceneObject.Scene;
        // Road under the start and the first control marker, grass (not "Road") under the end, nothing under the second.
        Slab(scene, "road at the start", GameLayers.Road, new Vector3(0f, 0f, 0f), top: -2f);
        // Once the start has dropped 3 m this marker is at y = -2, under the slab's top at 0.5, so
        // snapping has to raise it.
        Slab(scene, "road by the bend", GameLayers.Road, new Vector3(0f, 0f, 20f), top: 0.5f);
        Slab(scene, "grass", GameLayers.Terrain, new Vector3(20f, 0f, 40f), top: -1f);
        handler.SnapPointsToRoadSurface();
        // The other markers are children of the start, so they first move down with it.
        Assert.Equal(new Vector3(0f, -2f, 0f), handler.Transform.Position);
        Assert.Equal(new Vector3(0f, 0.5f, 20f), markers[0].Position);
        Assert.Equal(ControlB - new Vector3(0f, 3f, 0f), markers[1].Position);
        // The end stays at y = -2 although the grass surface is at -1, because that slab is not on
        // the Road layer.
        Assert.Equal(End - new Vector3(0f, 3f, 0f), handler.EndPoint!.Position);
        Assert.True(sink.Contains("Lane start snapped to road surface!"));
        Assert.True(sink.Contains("Bezier 0 snapped to road surface!"));
        Assert.True(sink.Contains("Could not find any valid surfaces below Lane end to snap to!"));
        Assert.True(sink.Contains("Could not find any valid surfaces below Bezier 1 to snap to!"));
        // Snapping moves the markers but leaves the cached points as they were at creation.
        Assert.Equal([Start, ControlA, ControlB, End], handler.CachedPoints);
    }

    /// <summary>
    /// The box is 1 m thick, so its centre goes half a metre below the wanted surface height. It
    /// reaches 3 m to each side of the centre, which keeps the slabs from lying under a
    /// neighbouring marker.
    /// </summary>
    private static void Slab(Scene scene, string name, int layer, Vector3 centre, float top)
    {
        var slab = scene.CreateObject(name);
        slab.Layer = layer;
        slab.Transform.Position = new Vector3(centre.X, top - 0.5f, centre.Z);
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 1f, 6f));
    }

    /// <summary>
    /// Builds the marker hierarchy the handler works on. The end and the controls are children of
    /// the start, and their world positions are set after parenting, when the start is already in
    /// place.
    /// </summary>
    private static (LaneBezierHandler Handler, Engine.Scene.Transform[] Markers) AttachedLane(int controls = 2, MemoryLogSink? log = null)
    {
        var context = new EngineContext();
        if (log is not null)
        {
            context.Log.AddSink(log);
        }
        var scene = context.Scenes.LoadEmpty("lanes");
        var start = scene.CreateObject("Lane start");
        start.Transform.Position = Start;
        var end = scene.CreateObject("Lane end", start.Transform);
        end.Transform.Position = End;
        var markers = new List<Engine.Scene.Transform>();
        foreach (var (position, i) in new[] { ControlA, ControlB }.Take(controls).Select((p, i) => (p, i)))
        {
            var marker = scene.CreateObject("Bezier " + i, start.Transform);
            marker.Transform.Position = position;
            markers.Add(marker.Transform);
        }
        // The cache is filled from the markers while the component is being created, so they must
        // be assigned in this callback; set afterwards, they would miss it.
        var handler = start.AddComponent<LaneBezierHandler>(h =>
        {
            h.IsStartPoint = true;
            h.EndPoint = end.Transform;
            h.BezierPoints = [.. markers];
        });
        return (handler, [.. markers]);
    }
}
