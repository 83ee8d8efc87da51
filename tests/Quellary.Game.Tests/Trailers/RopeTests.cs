/*
 * Checks the hose rope at two levels. RopeMeasureTests builds a RopeHandler by hand from nodes at
 * chosen points, so its lengths and tube pieces can be compared with exact sums. RopeTests plays
 * the full game, where key C takes the player out of the truck and back in, and checks that the
 * rope ties the truck's hose point to the nozzle, follows the ground and limits the walk. In both,
 * attaching the rope gives it a length and detaching it brings the length back to zero.
 */
using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Game.Flow;
using Quellary.Game.Trailers;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Trailers;

/// <summary>
/// The bare scene is not stepped, so the values checked here come directly from the SetAttached
/// calls.
/// </summary>
public sealed class RopeMeasureTests : IDisposable
{
    private readonly Engine.Scene.Scene _scene = new EngineContext().Scenes.LoadEmpty("rope");

    public void Dispose() => _scene.Teardown();

    [Fact]
    public void The_length_sums_the_gaps_between_nodes_and_each_tube_piece_spans_its_gap()
    {
        var nodes = _scene.CreateObject("Nodes");
        // Three legs of 2, 3 and 4 m at right angles: the gaps differ, so a piece laid over the
        // wrong gap would show.
        Vector3[] points = [Vector3.Zero, new(2f, 0f, 0f), new(2f, 3f, 0f), new(2f, 3f, 4f)];
        var rope = _scene.CreateObject("Rope").AddComponent<RopeHandler>(r => r.NodeRoot = nodes);
        foreach (var point in points)
        {
            var node = _scene.CreateObject("Node", nodes.Transform);
            node.Transform.Position = point;
            rope.RopeJoints.Add(node.Transform);
        }
        // One piece fewer than there are nodes, since four nodes leave three gaps.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            rope.RopeRenderer.Add(_scene.CreateObject("Piece", nodes.Transform).AddComponent<MeshRenderer>(m => m.Shape = PrimitiveShape.Cylinder));
        }

        rope.SetAttached(true);

        Assert.True(rope.IsAttached);
        Assert.Equal(9f, rope.CurRopeDistance, 4);
        // The total is divided by the number of nodes and not of gaps: 9 / 4 = 2.25, where three
        // gaps would give 3.
        Assert.Equal(2.25f, rope.GetRopeJointDistance(), 4);
        Assert.Equal(points[^1], rope.EndPosition);
        // The straight line from first to last node, about 5.39 m here, against 9 m along the
        // rope.
        Assert.Equal(MathF.Sqrt(4f + 9f + 16f), rope.EndDistance, 4);
        float[] gaps = [2f, 3f, 4f];
        for (var i = 0; i < gaps.Length; i++)
        {
            var piece = rope.RopeRenderer[i];
            Assert.True(Vector3.Distance(piece.Transform.Position, (points[i] + points[i + 1]) / 2f) < 1e-4f);
            // A piece is half a rope width longer than its gap, so it reaches slightly past the
            // nodes at its ends.
            Assert.Equal(gaps[i] + rope.RopeWidth / 2f, piece.Size.Y, 4);
            var along = Vector3.Normalize(points[i + 1] - points[i]);
            // A cylinder may point either way along its gap, so the absolute value accepts both
            // directions.
            Assert.True(MathF.Abs(Vector3.Dot(piece.Transform.Up, along)) > 0.9999f, $"piece {i} lies along {piece.Transform.Up}");
        }

        rope.SetAttached(false);

        Assert.False(rope.IsAttached);
        Assert.Equal(0f, rope.CurRopeDistance);
    }
}

public sealed class RopeTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    private static RopeHandler Rope => RopeHandler.Instance!;

    private static PlayerHandler Player => GameManager.Instance!.Player!;

    [Fact]
    public void Getting_out_runs_the_rope_from_the_hose_point_to_the_nozzle_and_getting_in_reels_it_in()
    {
        Assert.False(Rope.IsAttached);

        _driving.Game.Play("0 key C", extraFrames: 10);

        Assert.True(Rope.IsAttached);
        Assert.True(Vector3.Distance(Rope.RopeJoints[0].Position, DrivingGame.Truck.HoseConnectionPoint!.Position) < 0.05f);
        var nozzle = Player.Transform.Children.Single(c => c.SceneObject.Name == "HoseNozzle");
        Assert.True(Vector3.Distance(Rope.EndPosition, nozzle.Position) < 0.2f, $"end {Rope.EndPosition}, nozzle {nozzle.Position}");
        // A path through the nodes can equal the straight line between its ends but cannot be
        // shorter.
        Assert.True(Rope.CurRopeDistance >= Rope.EndDistance);

        _driving.Game.Play("0 key C");

        Assert.False(Rope.IsAttached);
        Assert.Equal(0f, Rope.CurRopeDistance);
    }

    [Fact]
    public void Walked_out_the_rope_lies_on_the_ground_between_its_pinned_ends_and_measures_the_walk()
    {
        _driving.Game.Play("0 key C");
        _driving.Game.Play("0 hold W\n150 release W", extraFrames: 150);

        var world = PhysicsWorld.Of(_driving.Game.Scene);
        var joints = Rope.RopeJoints;
        Assert.InRange(Rope.EndDistance, 12f, 30f);
        // Down from the truck, along the ground, up to the hand: a little longer than the straight line, never shorter.
        Assert.InRange(Rope.CurRopeDistance, Rope.EndDistance, Rope.EndDistance + 3f);
        // Skips the first and last nodes, which are held at the truck and in the hand and so do
        // not rest on the ground.
        for (var i = 1; i + 1 < joints.Count; i++)
        {
            var node = joints[i].Position;
            // The ray starts 50 m up, so it finds the ground surface even if the node has sunk
            // below it.
            Assert.True(world.Raycast(node + Vector3.UnitY * 50f, -Vector3.UnitY, out var ground, 100f, Player.GroundLayers));
            Assert.Equal(ground.Point.Y + RopeJoint.GroundClearance, node.Y, 2);
            var gap = Vector3.Distance(joints[i - 1].Position, node);
            // Nodes heaped at one end would leave a long gap somewhere, so no gap may reach a
            // quarter of the distance between the ends.
            Assert.True(gap < Rope.EndDistance / 4f, $"node {i} is {gap} m from the one before: bunched, not spread");
        }
        // Below the straight line between the ends: the hose sags to the ground.
        var middle = joints[joints.Count / 2].Position;
        Assert.True(middle.Y < (joints[0].Position.Y + joints[^1].Position.Y) / 2f - 0.2f);
    }

    [Fact]
    public void Walking_away_stops_at_the_ropes_reach_with_the_rope_run_out_that_far()
    {
        _driving.Game.Play("0 key C");

        _driving.Game.Play("0 hold W\n600 release W", extraFrames: 60);

        var truck = DrivingGame.TruckPosition;
        // Height is left out, and the distance runs from the truck's origin while the rope starts
        // at the hose point, which is why the range below has some slack.
        var flat = new Vector2(Player.GetPosition().X - truck.X, Player.GetPosition().Z - truck.Z).Length();
        Assert.InRange(flat, Rope.MaxRopeDistance - 2f, Rope.MaxRopeDistance + 0.5f);
        Assert.True(_driving.Game.LogLines.Contains("Message: " + PlayerHandler.HoseLimitMessage));
        Assert.InRange(Rope.CurRopeDistance, Rope.MaxRopeDistance - 3f, Rope.MaxRopeDistance + 3f);
    }
}
