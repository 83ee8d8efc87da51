/*
 * Builds the road surfaces, junction patches and lane network from a graph whose nodes already
 * have their heights. Build sets the node radii, then BuildEdge draws each road between them with
 * its lanes, and at the nodes JoinThrough or BuildIntersection links arriving lanes to leaving
 * ones. A road's index in _roads is its id, and _edgeLanes tells which lane runs which way.
 * Results also go back into the graph, as Radius, Centre, RoadId and IntersectionId, which later
 * map steps read. Build adds to lists that it doesn't clear, so call it once per instance.
 */
using System.Numerics;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.MapGen;

/// <summary>Turns the road graph into road surfaces, junction patches and the traffic network with its lane curves.</summary>
internal sealed class NetworkBuilder
{
    /// <summary>
    /// Metres from the centreline to the middle of a lane, so opposite lanes run 3.5 m apart.
    /// </summary>
    public const float LaneOffset = 1.75f;
    private const float RightTurnDegrees = 30f;

    private readonly RoadGraph _graph;
    private readonly Log _log = new();
    private readonly List<NetworkRoadRecord> _roads = [];
    // Per edge: the lane that runs A to B and the one that runs B to A (-1 on a one-way road).
    private readonly Dictionary<GraphEdge, (int Forward, int Backward)> _edgeLanes = [];

    public NetworkBuilder(RoadGraph graph) => _graph = graph;

    public List<RoadSurfaceRecord> Surfaces { get; } = [];

    public List<JunctionRecord> Junctions { get; } = [];

    public NetworkRecord Build()
    {
        AssignRadii();
        // All the edges come first, because linking at a node looks up the lanes of the edges
        // there in _edgeLanes.
        foreach (var edge in _graph.Edges)
        {
            BuildEdge(edge);
        }
        var intersection = 0;
        foreach (var node in _graph.Nodes)
        {
            if (node.Radius == 0f)
            {
                JoinThrough(node);
            }
            else
            {
                node.IntersectionId = intersection++;
                BuildIntersection(node);
            }
        }
        // Counted last, since the nodes add links to lanes made earlier.
        foreach (var road in _roads)
        {
            road.LaneCount = road.Lanes.Count;
            foreach (var lane in road.Lanes)
            {
                lane.JointLaneCount = lane.JointLanes.Count;
            }
        }
        return new NetworkRecord { RoadCount = _roads.Count, RoadData = _roads };
    }

    /// <summary>Where a node's lanes end and start: right at it where a road runs straight through, else short of it.</summary>
    private void AssignRadii()
    {
        foreach (var node in _graph.Nodes)
        {
            // DirectionAt points away from the node, so a road running straight through gives -1;
            // the limit allows a bend of about 1.8 degrees.
            var through = node.Edges.Count == 2 && !node.Merge
                && Vector2.Dot(node.Edges[0].DirectionAt(node), node.Edges[1].DirectionAt(node)) < -0.9995f;
            if (node.Edges.Count < 2)
            {
                throw new InvalidOperationException($"Node {node.Id} at {node.Position} is a dead end.");
            }
            // With a widest road of 7 m the lanes stop 9.5 m from the node.
            node.Radius = through ? 0f : node.Merge ? 7f : node.Edges.Max(e => e.Width) / 2f + 6f;
        }
    }

    private void BuildEdge(GraphEdge edge)
    {
        // DirectionA and DirectionB both point into the road from their own end, so the heading on
        // arrival at B is -DirectionB.
        var p0 = edge.PositionA + edge.DirectionA * edge.A.Radius;
        var p3 = edge.PositionB + edge.DirectionB * edge.B.Radius;
        var chord = Vector2.Distance(p0, p3);
        var p1 = p0 + edge.DirectionA * chord * edge.Handle;
        var p2 = p3 + edge.DirectionB * chord * edge.Handle;
        var ya = edge.A.Y;
        var yb = edge.B.Y;
        var straight = IsStraight(p0, edge.DirectionA, p3, -edge.DirectionB);
        edge.Centre[0] = To3(p0, ya);
        edge.Centre[3] = To3(p3, yb);
        if (straight)
        {
            // Control heights at one and two thirds make the height of a cubic curve change evenly
            // with t.
            edge.Centre[1] = To3(p1, ya + (yb - ya) / 3f);
            edge.Centre[2] = To3(p2, ya + (yb - ya) * 2f / 3f);
        }
        else
        {
            // Curved roads carry the grade smoothly through the points they pass, so lanes meet without a kink.
            var handle = chord * edge.Handle;
            edge.Centre[1] = To3(p1, ya + SlopeAt(edge, edge.A) * handle);
            edge.Centre[2] = To3(p2, yb + SlopeAt(edge, edge.B) * handle);
        }
        Surfaces.Add(new RoadSurfaceRecord
        {
            Points = Flatten(edge.Centre),
            Width = edge.Width,
            LanesEachWay = 1,
            CentreLine = edge.OneWay ? "none" : edge.Town ? "dashed" : "solid",
            OneWay = edge.OneWay,
        });
        var road = new NetworkRoadRecord { Name = $"Road {_roads.Count}" };
        edge.RoadId = _roads.Count;
        _roads.Add(road);
        // The forward lane is added first and so gets id 0, the backward one 1, which SpawnPose
        // counts on. A one-way road has its lane on the centreline.
        var forward = AddLane(road, Offset(edge.Centre, edge.DirectionA, -edge.DirectionB, edge.OneWay ? 0f : LaneOffset), straight);
        var backward = -1;
        if (!edge.OneWay)
        {
            // Reversing the points makes the lane run from B to A, so the same shift to the right
            // puts it on the other side.
            Vector3[] reversed = [edge.Centre[3], edge.Centre[2], edge.Centre[1], edge.Centre[0]];
            backward = AddLane(road, Offset(reversed, edge.DirectionB, -edge.DirectionA, LaneOffset), straight);
        }
        _edgeLanes[edge] = (forward, backward);
    }

    /// <summary>Rise per metre leaving <paramref name="node"/> along <paramref name="edge"/>: level at junctions, the mean grade where a road passes through.</summary>
    private static float SlopeAt(GraphEdge edge, GraphNode node)
    {
        if (node.Radius > 0f)
        {
            return 0f;
        }
        var other = node.Edges[0] == edge ? node.Edges[1] : node.Edges[0];
        // A road rising 2% to the node and 4% after it has grades 0.04 and -0.02 seen from the
        // edge beyond, so the slope is 0.03 there and -0.03 from the other edge: the two curves
        // meet at one angle.
        return (Grade(edge, node) - Grade(other, node)) / 2f;
    }

    private static float Grade(GraphEdge edge, GraphNode node) =>
        (edge.Other(node).Y - node.Y) / Vector2.Distance(edge.PositionA, edge.PositionB);

    private void JoinThrough(GraphNode node)
    {
        var (e0, e1) = (node.Edges[0], node.Edges[1]);
        foreach (var (from, to) in new[] { (e0, e1), (e1, e0) })
        {
            var incoming = Incoming(from, node);
            var outgoing = Outgoing(to, node);
            if (incoming >= 0 && outgoing >= 0)
            {
                Lane(from.RoadId, incoming).JointLanes.Add([to.RoadId, outgoing]);
            }
        }
    }

    /// <summary>
    /// Makes one road holding a connecting lane for each pair of different arms where the first has
    /// a lane in and the second a lane out. JointLanes leads from the arriving lane to the
    /// connecting lane and on to the leaving lane.
    /// </summary>
    private void BuildIntersection(GraphNode node)
    {
        var road = new NetworkRoadRecord { Name = $"Intersection {node.IntersectionId}", IntersectionID = node.IntersectionId };
        var roadId = _roads.Count;
        _roads.Add(road);
        foreach (var from in node.Edges)
        {
            var incoming = Incoming(from, node);
            if (incoming < 0)
            {
                continue;
            }
            var inLane = Lane(from.RoadId, incoming);
            // Taken from the stored, rounded points and not from edge.Centre, so the path begins
            // exactly where the lane ends.
            var start = Point(inLane, 3);
            var inDirection = -from.DirectionAt(node);
            foreach (var to in node.Edges)
            {
                var outgoing = Outgoing(to, node);
                if (to == from || outgoing < 0)
                {
                    continue;
                }
                var outLane = Lane(to.RoadId, outgoing);
                var end = Point(outLane, 0);
                // On a wrapping map the out lane may start on the far side of the square: bridge in the in lane's frame.
                end = To3(_graph.NearestImage(new Vector2(end.X, end.Z), new Vector2(start.X, start.Z)), end.Y);
                var outDirection = to.DirectionAt(node);
                var turn = SignedTurnDegrees(inDirection, outDirection);
                var k = Vector3.Distance(start, end) * 0.4f;
                Vector3[] points =
                [
                    start,
                    start + To3(inDirection * k, (end.Y - start.Y) / 3f),
                    end - To3(outDirection * k, (end.Y - start.Y) / 3f),
                    end,
                ];
                var straight = IsStraight(new Vector2(start.X, start.Z), inDirection, new Vector2(end.X, end.Z), outDirection);
                var laneId = AddLane(road, points, straight);
                var path = road.Lanes[laneId];
                // Arriving along (0, 1) and leaving along (1, 0) is a turn of 90, which doesn't
                // wait; leaving along (-1, 0) gives -90 and waits. At a merge the angle doesn't
                // count: only the paths onto a two-way road don't wait.
                var rightTurn = turn > RightTurnDegrees && !node.Merge;
                var exit = node.Merge && to.OneWay == false;
                path.DontWaitForThisLane = rightTurn || exit;
                path.WaitForClearIntersection = !path.DontWaitForThisLane;
                path.JointLanes.Add([to.RoadId, outgoing]);
                inLane.JointLanes.Add([roadId, laneId]);
            }
        }
        if (!node.Merge)
        {
            // The road surfaces end at Radius, so the extra metre makes the patch overlap them.
            Junctions.Add(new JunctionRecord
            {
                Center = [R(node.Position.X), R(node.Y), R(node.Position.Y)],
                Radius = node.Radius + 1f,
                IntersectionID = node.IntersectionId,
            });
        }
    }

    /// <summary>The lane of <paramref name="edge"/> that arrives at <paramref name="node"/>, or -1.</summary>
    private int Incoming(GraphEdge edge, GraphNode node)
    {
        // Forward runs A to B, so it arrives at B; at A it is the backward lane, which is -1 on a
        // one-way road.
        var lanes = _edgeLanes[edge];
        return node == edge.B ? lanes.Forward : lanes.Backward;
    }

    private int Outgoing(GraphEdge edge, GraphNode node)
    {
        var lanes = _edgeLanes[edge];
        return node == edge.A ? lanes.Forward : lanes.Backward;
    }

    private NetworkLaneRecord Lane(int road, int lane) => _roads[road].Lanes[lane];

    private static Vector3 Point(NetworkLaneRecord lane, int i) =>
        new(lane.CachedPoints[3 * i], lane.CachedPoints[3 * i + 1], lane.CachedPoints[3 * i + 2]);

    /// <summary>Adds a lane over the rounded points with its measured length and six headings.</summary>
    private int AddLane(NetworkRoadRecord road, Vector3[] points, bool straight)
    {
        // Rounded first, so that the length and headings are measured on the very points that are
        // stored.
        var rounded = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            rounded[i] = new Vector3(R(points[i].X), R(points[i].Y), R(points[i].Z));
        }
        if (straight)
        {
            // A straight lane is kept as its two ends with ControlPoints 0; the middle points are
            // zeros and must not be read as positions.
            rounded[1] = Vector3.Zero;
            rounded[2] = Vector3.Zero;
        }
        var controls = straight ? 0 : 2;
        var curve = LaneBezierHandler.FromCache(rounded, controls, 0f, new Quaternion[6], _log);
        var directions = new float[24];
        // Samples at t 0, 0.2, 0.4, 0.6, 0.8 and 1, four quaternion numbers each, which fills the
        // 24.
        for (var k = 0; k < 6; k++)
        {
            var q = BezierCurve.LookRotation(Vector3.Normalize(curve.GetVelocity(k / 5f)));
            directions[4 * k] = MathF.Round(q.X, 4);
            directions[4 * k + 1] = MathF.Round(q.Y, 4);
            directions[4 * k + 2] = MathF.Round(q.Z, 4);
            directions[4 * k + 3] = MathF.Round(q.W, 4);
        }
        // IndexOf finds the road only if the caller has already added it to _roads; otherwise the
        // id would be -1.
        road.Lanes.Add(new NetworkLaneRecord
        {
            RoadID = _roads.IndexOf(road),
            ControlPoints = controls,
            CachedPoints = Flatten(rounded),
            CachedLength = curve.GetLength(10, true),
            CachedDir = directions,
        });
        return road.Lanes.Count - 1;
    }

    /// <summary>The curve moved sideways to the right of its travel direction (approximated at the control points).</summary>
    private static Vector3[] Offset(Vector3[] centre, Vector2 startDirection, Vector2 endDirection, float offset)
    {
        // Both points at an end get the same shift, so the lane keeps the centreline's heading
        // there.
        var r0 = To3(Right(startDirection) * offset, 0f);
        var r3 = To3(Right(endDirection) * offset, 0f);
        return [centre[0] + r0, centre[1] + r0, centre[2] + r3, centre[3] + r3];
    }

    /// <summary>The right-hand side of a plan direction: Cross(up, forward).</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>Positive when turning from <paramref name="from"/> to <paramref name="to"/> goes right (clockwise from above).</summary>
    public static float SignedTurnDegrees(Vector2 from, Vector2 to)
    {
        var a = MathF.Atan2(to.X, to.Y) - MathF.Atan2(from.X, from.Y);
        // Brings the difference into half a turn either way: from heading 170 to -170 is -340,
        // which becomes 20, a slight right turn.
        while (a > MathF.PI) { a -= 2f * MathF.PI; }
        while (a < -MathF.PI) { a += 2f * MathF.PI; }
        return a * 180f / MathF.PI;
    }

    private static bool IsStraight(Vector2 p0, Vector2 d0, Vector2 p3, Vector2 d3)
    {
        var chord = p3 - p0;
        if (chord.LengthSquared() < 1e-6f)
        {
            // Two ends at one spot have no direction, and Normalize would give NaN.
            return true;
        }
        var c = Vector2.Normalize(chord);
        // The limit is about 0.6 degrees at each end; heights play no part.
        return Vector2.Dot(c, d0) > 0.99995f && Vector2.Dot(c, d3) > 0.99995f;
    }

    /// <summary>
    /// Two decimals, with exact halves going to the even digit: 0.125 becomes 0.12.
    /// </summary>
    public static float R(float v) => MathF.Round(v, 2);

    private static Vector3 To3(Vector2 p, float y) => new(p.X, y, p.Y);

    private static float[] Flatten(Vector3[] points)
    {
        var values = new float[points.Length * 3];
        for (var i = 0; i < points.Length; i++)
        {
            values[3 * i] = R(points[i].X);
            values[3 * i + 1] = R(points[i].Y);
            values[3 * i + 2] = R(points[i].Z);
        }
        return values;
    }
}
