/*
 * Checks that the lane networks of maps 0 and 1 fit together well enough for traffic to drive on
 * them. The theories load a map by index, flatten its roads into named lanes with Lanes, follow
 * joints through Lane, and compare stored lengths and headings with what the curves give. Two of
 * them go further: one searches the lane graph in both directions with Reach, the other samples
 * intersection paths in plan view to find crossings. Tests keep no state in the class, so their
 * order does not matter. Throughout, +Z is forward, +X is right and a negative IntersectionID
 * marks an ordinary road.
 */
using System.Numerics;
using Quellary.Game.Maps;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Maps;

public class NetworkConsistencyTests
{
    /// <summary>
    /// Metres of lane taken up by one vehicle when the room on ordinary roads is counted.
    /// </summary>
    private const float DistanceBetweenVehicles = 10f;

    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Counts_ids_and_joints_are_consistent(int index)
    {
        var traffic = MapAssets.Get(index).Traffic;
        // The stored counts must match their lists, because the loops here and in the other tests
        // use the count as the bound for indexing the list.
        Assert.Equal(traffic.RoadData.Count, traffic.RoadCount);
        for (var r = 0; r < traffic.RoadCount; r++)
        {
            var road = traffic.RoadData[r];
            Assert.Equal(road.Lanes.Count, road.LaneCount);
            Assert.True(road.LaneCount > 0, $"road {r} has no lanes");
            // -1 is the lowest ID allowed; the other tests read a negative value as "not part of
            // an intersection".
            Assert.True(road.IntersectionID >= -1);
            Assert.False(road.RoadClosed);
            foreach (var lane in road.Lanes)
            {
                // Joints address lanes by road and lane index, so a lane's own RoadID has to equal
                // its road's position in RoadData.
                Assert.Equal(r, lane.RoadID);
                Assert.Equal(lane.JointLanes.Count, lane.JointLaneCount);
                Assert.Equal(lane.ActiveAIVehicles.Count, lane.TotalActiveAIVehicles);
                Assert.NotNull(lane.Bezier);
                foreach (var joint in lane.JointLanes)
                {
                    // The road index is checked before the lane index, since the next assertion
                    // uses it to look up the lane count.
                    Assert.InRange(joint.RoadID, 0, traffic.RoadCount - 1);
                    Assert.InRange(joint.LaneID, 0, traffic.RoadData[joint.RoadID].LaneCount - 1);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Stored_lengths_are_what_the_traffic_would_measure(int index)
    {
        foreach (var (lane, name) in Lanes(MapAssets.Get(index)))
        {
            // Read before measuring, so the comparison uses the length that came with the map
            // whatever GetLength does to the cache.
            var stored = lane.Bezier!.CachedLength;
            Assert.True(stored > 0f, $"{name} has no stored length");
            // Precision 2 compares the lengths to two decimals, about a centimetre.
            Assert.Equal(stored, lane.Bezier.GetLength(10, true), 2);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Stored_headings_point_along_travel_with_right_to_the_right(int index)
    {
        foreach (var (lane, name) in Lanes(MapAssets.Get(index)))
        {
            // Six headings are stored at even steps of the curve parameter: k = 0 is the start, k
            // = 2 is t = 0.4 and k = 5 is the end.
            for (var k = 0; k < 6; k++)
            {
                var q = lane.Bezier!.CachedDir[k];
                Assert.InRange(q.Length(), 0.999f, 1.001f);
                var travel = Vector3.Normalize(lane.Bezier.GetVelocity(k / 5f));
                var forward = Vector3.Transform(Vector3.UnitZ, q);
                var right = Vector3.Transform(Vector3.UnitX, q);
                // Up cross travel gives the right-hand side: travel along +Z yields (0,1,0) x
                // (0,0,1) = (1,0,0), which is +X.
                var expectedRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, travel));
                // Both are unit vectors, so a distance of 2e-3 allows roughly 0.1 degrees of
                // error.
                Assert.True(Vector3.Distance(travel, forward) < 2e-3f, $"{name} heading {k}: forward {forward}, travel {travel}");
                Assert.True(Vector3.Distance(expectedRight, right) < 2e-3f, $"{name} heading {k}: right {right}, expected {expectedRight}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_lane_ends_where_the_lanes_after_it_begin_and_in_their_direction(int index)
    {
        var map = MapAssets.Get(index);
        foreach (var (lane, name) in Lanes(map))
        {
            var end = lane.Bezier!.GetPosition(1f, true);
            var endHeading = Vector3.Transform(Vector3.UnitZ, lane.Bezier.CachedDir[5]);
            foreach (var joint in lane.JointLanes)
            {
                var next = Lane(map, joint).Bezier!;
                // The difference goes through the map's Wrap before its length is taken, so the 5
                // cm limit applies to the wrapped gap and not to raw coordinates.
                var gap = map.Wrap(next.GetPosition(0f, true) - end);
                Assert.True(gap.Length() < 0.05f, $"{name} ends {gap.Length()} m from road {joint.RoadID} lane {joint.LaneID}");
                var startHeading = Vector3.Transform(Vector3.UnitZ, next.CachedDir[0]);
                // A dot product of 0.995 allows a bend of a little under 6 degrees where two lanes
                // meet.
                Assert.True(Vector3.Dot(endHeading, startHeading) > 0.995f, $"{name} turns sharply into road {joint.RoadID} lane {joint.LaneID}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_lane_can_be_reached_and_left(int index)
    {
        var map = MapAssets.Get(index);
        var all = Lanes(map).Select(l => l.Lane).ToList();
        // Gives each lane one number in a flat list, so joints become edges between integers.
        // ToDictionary throws if a lane occurs twice.
        var ids = all.Select((lane, i) => (lane, i)).ToDictionary(p => p.lane, p => p.i);
        var forward = all.Select(l => l.JointLanes.Select(j => ids[Lane(map, j)]).ToList()).ToList();
        // Holds the same edges reversed: a joint from lane 3 to lane 7 puts 3 into backward[7].
        var backward = all.Select(_ => new List<int>()).ToList();
        for (var i = 0; i < all.Count; i++)
        {
            Assert.True(all[i].JointLaneCount > 0, $"lane {i} is a dead end");
            forward[i].ForEach(j => backward[j].Add(i));
        }
        // Strongly connected: everything is reached from lane 0 and everything leads back to it.
        Assert.Equal(all.Count, Reach(forward));
        Assert.Equal(all.Count, Reach(backward));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Ordinary_roads_run_both_ways_on_the_right_and_have_room_for_the_traffic(int index)
    {
        var map = MapAssets.Get(index);
        var room = 0;
        var roundabouts = map.File.Junctions.Where(j => j.IslandRadius > 0f).ToList();
        foreach (var road in map.Traffic.RoadData.Where(r => r.IntersectionID < 0))
        {
            foreach (var lane in road.Lanes)
            {
                // The cast drops the fraction lane by lane, so a 25 m lane adds 2 and a 9 m lane
                // adds 0; leftovers of separate lanes are not pooled.
                room += (int)(lane.Bezier!.GetLength(10, false) / DistanceBetweenVehicles);
            }
            if (road.LaneCount == 1)
            {
                // Only roundabout rings are one-way.
                var p = road.Lanes[0].Bezier!.GetPosition(0.5f, true);
                // The lane's midpoint must lie within a roundabout's radius in plan. Center holds
                // x at index 0 and z at index 2, and height is ignored.
                Assert.Contains(roundabouts, j => Vector2.Distance(new Vector2(j.Center[0], j.Center[2]), new Vector2(p.X, p.Z)) <= j.Radius);
                continue;
            }
            Assert.Equal(2, road.LaneCount);
            var (a, b) = (road.Lanes[0].Bezier!, road.Lanes[1].Bezier!);
            var aForward = Vector3.Transform(Vector3.UnitZ, a.CachedDir[0]);
            // Lane b runs the other way, so its last heading (index 5) is the one beside the first
            // heading of lane a. Comparing these keeps the check at one end of the road even when
            // the road curves.
            var bForward = Vector3.Transform(Vector3.UnitZ, b.CachedDir[5]);
            Assert.True(Vector3.Dot(aForward, bForward) < -0.99f, "the two lanes of a road run opposite ways");
            // Each lane keeps the other on its left: traffic drives on the right.
            var aRight = Vector3.Transform(Vector3.UnitX, a.CachedDir[0]);
            // Projects the offset from a's start to b's end onto a's right. With a heading +Z at x
            // = 0 and b ending at x = -4 the result is -4, which passes; b on the right would give
            // a positive value.
            Assert.True(Vector3.Dot(aRight, b.GetPosition(1f, true) - a.GetPosition(0f, true)) < -3f);
        }
        Assert.True(room >= 200, $"room for {room} vehicles");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Crossing_paths_wait_for_each_other_and_right_turns_do_not(int index)
    {
        var map = MapAssets.Get(index);
        var intersectionRoads = map.Traffic.RoadData.Where(r => r.IntersectionID >= 0).ToList();
        // Without this, a map lacking intersections would pass because the loops below would never
        // run.
        Assert.NotEmpty(intersectionRoads);
        foreach (var road in intersectionRoads)
        {
            foreach (var path in road.Lanes)
            {
                // The exclusive or rejects a path with both flags set as well as one with neither.
                Assert.True(path.WaitForClearIntersection ^ path.DontWaitForThisLane, "a path either waits or never waits");
                Assert.Equal(1, path.JointLaneCount);
                Assert.True(map.Traffic.RoadData[path.JointLanes[0].RoadID].IntersectionID < 0, "a path leads onto a road");
            }
            // An intersection counts as part of a roundabout when one of its paths leads onto a
            // one-lane road. The "is var next" pattern always matches and only names the lane.
            // Lane can use JointLanes[0] because the loop above proved there is exactly one joint.
            var roundabout = road.Lanes.Any(l => Lane(map, l.JointLanes[0]) is var next && map.Traffic.RoadData[next.RoadID].LaneCount == 1);
            // Roundabout intersections skip the turn-angle rule only; the crossing check below
            // still covers them.
            foreach (var path in road.Lanes.Where(_ => !roundabout))
            {
                var turn = TurnDegrees(path.Bezier!);
                // Positive angles are right turns, so +90 must not wait, while 0 (straight on),
                // -90 (left) and exactly 30 must wait.
                Assert.True(turn > 30f ? path.DontWaitForThisLane : path.WaitForClearIntersection, $"intersection {road.IntersectionID}: a {turn:0}° turn has the wrong flag");
            }
            for (var i = 0; i < road.LaneCount; i++)
            {
                for (var j = i + 1; j < road.LaneCount; j++)
                {
                    if (Cross(road.Lanes[i].Bezier!, road.Lanes[j].Bezier!))
                    {
                        Assert.True(road.Lanes[i].WaitForClearIntersection && road.Lanes[j].WaitForClearIntersection,
                            $"intersection {road.IntersectionID}: paths {i} and {j} cross without waiting");
                    }
                }
            }
        }
    }

    [Fact]
    public void Map0_has_four_ways_t_junctions_curves_and_a_roundabout()
    {
        var map = MapAssets.Get(0);
        var pathsPerIntersection = map.Traffic.RoadData.Where(r => r.IntersectionID >= 0).Select(r => r.LaneCount).ToList();
        // A four-way without U-turns has 4 entries times 3 exits, 12 paths; a T-junction has 3
        // times 2, which is 6.
        Assert.Contains(12, pathsPerIntersection);
        Assert.Contains(6, pathsPerIntersection);
        Assert.Contains(map.Traffic.RoadData, r => r.IntersectionID < 0 && r.Lanes.Any(l => l.Bezier!.ControlPointCount == 2));
        Assert.Equal(4, map.Traffic.RoadData.Count(r => r.IntersectionID < 0 && r.LaneCount == 1));
        Assert.Single(map.File.Junctions, j => j.IslandRadius > 0f);
    }

    /// <summary>
    /// Signed change of heading from start to end of the path, in degrees. Atan2(X, Z) is 0 along
    /// +Z and 90 along +X, so a right turn comes out positive.
    /// </summary>
    private static float TurnDegrees(LaneBezierHandler path)
    {
        var a = Vector3.Transform(Vector3.UnitZ, path.CachedDir[0]);
        var b = Vector3.Transform(Vector3.UnitZ, path.CachedDir[5]);
        var turn = MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z);
        // Brings the difference into -180 to 180 degrees: from 170 to -170 the raw result is -340,
        // which becomes the real turn of +20.
        turn = MathF.IEEERemainder(turn, MathF.Tau);
        return turn * 180f / MathF.PI;
    }

    /// <summary>True when the two paths' plan curves cross away from their ends (merging into one exit is not crossing).</summary>
    private static bool Cross(LaneBezierHandler a, LaneBezierHandler b)
    {
        const int steps = 24;
        for (var i = 0; i < steps; i++)
        {
            var a0 = Plan(a.GetPosition((float)i / steps, true));
            var a1 = Plan(a.GetPosition((float)(i + 1) / steps, true));
            for (var j = 0; j < steps; j++)
            {
                var b0 = Plan(b.GetPosition((float)j / steps, true));
                var b1 = Plan(b.GetPosition((float)(j + 1) / steps, true));
                // Hits within 2 m of either path's ends are ignored, since paths may share an
                // entry or an exit without crossing.
                if (SegmentsIntersect(a0, a1, b0, b1, out var point) && !NearEnds(point, a) && !NearEnds(point, b))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool NearEnds(Vector2 p, LaneBezierHandler lane) =>
        Vector2.Distance(p, Plan(lane.GetPosition(0f, true))) < 2f || Vector2.Distance(p, Plan(lane.GetPosition(1f, true))) < 2f;

    /// <summary>
    /// Solves p + r*t = q + s*u with 2D cross products. For (0,0)-(2,2) and (0,2)-(2,0) the
    /// denominator is -8, t and u are both 0.5 and the point is (1,1).
    /// </summary>
    private static bool SegmentsIntersect(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out Vector2 point)
    {
        var r = p2 - p;
        var s = q2 - q;
        var denominator = r.X * s.Y - r.Y * s.X;
        point = default;
        // Parallel segments count as not intersecting, even when they overlap on one line; this
        // also avoids dividing by nearly zero.
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }
        var t = ((q.X - p.X) * s.Y - (q.Y - p.Y) * s.X) / denominator;
        var u = ((q.X - p.X) * r.Y - (q.Y - p.Y) * r.X) / denominator;
        // Set even when the lines meet outside the segments, so callers may use the point only
        // when the result is true.
        point = p + r * t;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    private static Vector2 Plan(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Counts the nodes reachable from node 0, itself included, by depth-first search; the list
    /// must not be empty.
    /// </summary>
    private static int Reach(List<List<int>> next)
    {
        var seen = new bool[next.Count];
        var stack = new Stack<int>([0]);
        seen[0] = true;
        var count = 1;
        while (stack.Count > 0)
        {
            // The filter is evaluated lazily, so a lane listed twice is skipped the second time
            // because seen was set in between. That keeps the count exact.
            foreach (var j in next[stack.Pop()].Where(j => !seen[j]))
            {
                seen[j] = true;
                count++;
                stack.Push(j);
            }
        }
        return count;
    }

    private static TrafficLaneData Lane(MapData map, JointLaneData joint) => map.Traffic.RoadData[joint.RoadID].Lanes[joint.LaneID];

    private static IEnumerable<(TrafficLaneData Lane, string Name)> Lanes(MapData map) =>
        map.Traffic.RoadData.SelectMany((road, r) => road.Lanes.Select((lane, l) => (lane, $"road {r} lane {l}")));
}
