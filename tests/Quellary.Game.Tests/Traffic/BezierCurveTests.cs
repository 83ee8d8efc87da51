/*
 * Tests a component that strings cubic Bezier segments together over one shared point list. Path
 * builds a one-object scene in a fresh engine context and returns the component with the log sink
 * that context writes to, so a test can check both the numbers and the messages. TwoSegments is
 * the common input, and the zero controls of its second segment are what the teleport test depends
 * on.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Traffic;

public class BezierCurveTests
{
    private static (BezierCurve Curve, MemoryLogSink Sink) Path(Vector3 origin, params Vector3[] points)
    {
        var context = new EngineContext();
        var sink = new MemoryLogSink();
        context.Log.AddSink(sink);
        var scene = context.Scenes.LoadEmpty("path");
        var obj = scene.CreateObject("Path");
        obj.Transform.Position = origin;
        var curve = obj.AddComponent<BezierCurve>();
        curve.Points.AddRange(points);
        return (curve, sink);
    }

    /// <summary>
    /// The fourth point ends segment 0 and starts segment 1, so seven points make two segments:
    /// indexes 0 to 3 and 3 to 6.
    /// </summary>
    private static readonly Vector3[] TwoSegments =
    [
        new(0, 0, 0), new(0, 0, 5), new(5, 0, 10), new(10, 0, 10),
        Vector3.Zero, Vector3.Zero, new(30, 0, 10),
    ];

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Segments_without_four_points_log_and_give_zero(int segment)
    {
        // Segment 2 would need indexes 6 to 9 of a seven-point list. Each of the three calls must
        // log once, hence the count of 3 below.
        var (curve, sink) = Path(Vector3.Zero, TwoSegments);
        Assert.Equal(Vector3.Zero, curve.GetPoint(0.5f, segment, false));
        Assert.Equal(0f, curve.GetLength(segment, 10));
        Assert.Equal(Vector3.Zero, curve.GetVelocity(0.5f, segment));
        Assert.Equal(3, sink.Count("Invalid wanted point, there isn't enough points available!"));
    }

    [Fact]
    public void Segments_share_anchors_and_can_be_placed_in_the_world()
    {
        var origin = new Vector3(100f, 2f, -50f);
        var (curve, sink) = Path(origin, TwoSegments);
        Assert.Equal(TwoSegments[3], curve.GetPoint(1f, 0, false));
        Assert.Equal(TwoSegments[3], curve.GetPoint(0f, 1, false));
        // With the last argument true the object's position is added: (30, 0, 10) becomes (130, 2,
        // -40).
        Assert.Equal(TwoSegments[6] + origin, curve.GetPoint(1f, 1, true));
        Assert.Equal(Bezier.GetLength(TwoSegments[0], TwoSegments[1], TwoSegments[2], TwoSegments[3], 10, new Log()), curve.GetLength(0, 10));
        Assert.Empty(sink.Lines);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Later_segments_with_zero_controls_teleport(int segment, bool teleport)
    {
        var (curve, _) = Path(Vector3.Zero, TwoSegments);
        Assert.Equal(teleport, curve.IsTeleportPoint(segment));
    }

    [Fact]
    public void Direction_looks_along_the_path_and_is_identity_where_it_stands_still()
    {
        var (curve, _) = Path(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // Four equal points give zero velocity, which has no direction to look along.
        Assert.Equal(Quaternion.Identity, curve.GetDirection(0.5f, 0));
        var (moving, _) = Path(Vector3.Zero, TwoSegments);
        var forward = Vector3.Transform(Vector3.UnitZ, moving.GetDirection(0.5f, 0));
        var velocity = Vector3.Normalize(moving.GetVelocity(0.5f, 0));
        Assert.True(Vector3.Distance(velocity, forward) < 1e-4f, $"{forward} vs {velocity}");
    }
}
