/*
 * Checks path finding, position sampling, nearest-edge queries and mesh building against small
 * meshes whose answers can be worked out by hand. The shapes come from the Meshes helper, where At
 * takes x and z first and the height last. Two tests use CsCheck to generate many inputs and
 * compare with a direct calculation or a property that must hold. Callers own the NavMeshPath and
 * pass it in; CalculatePath fills its status and corners.
 */
using System.Numerics;
using CsCheck;
using Quellary.Engine.Navigation;
using Quellary.Engine.Tests.Scenes;
using static Quellary.Engine.Tests.Navigation.Meshes;

namespace Quellary.Engine.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void A_path_round_the_bend_of_an_L_turns_at_the_inside_corner()
    {
        var mesh = LShape();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(2f, 4f), At(36f, 46f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(3, path.Corners.Count);
        VectorAssert.Near(At(2f, 4f), path.Corners[0]);
        // (32, 8) is where the north side of the east road meets the west side of the north road,
        // the one point a shortest path has to bend around.
        VectorAssert.Near(At(32f, 8f), path.Corners[1], 1e-3f);
        VectorAssert.Near(At(36f, 46f), path.Corners[2]);
    }

    [Fact]
    public void A_straight_run_needs_no_corner_between_its_ends()
    {
        var path = new NavMeshPath();

        Assert.True(LShape().CalculatePath(At(1f, 1f), At(39f, 7f), path));

        Assert.Equal(2, path.Corners.Count);
        // The two ends are 38 m and 6 m apart along the axes, so the length is about 38.47 m with
        // no detour.
        Assert.Equal(Vector3.Distance(At(1f, 1f), At(39f, 7f)), path.Length, 3);
    }

    [Fact]
    public void Straight_over_a_junction_whose_roads_end_inside_it_needs_no_corner()
    {
        var path = new NavMeshPath();

        Assert.True(TJunction().CalculatePath(At(-50f, 0f), At(50f, 0f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    /// <summary>
    /// The rows arrive from the west and from the east. The side value is the sign of x on the
    /// arrival side, so multiplying by it lets both share the same ranges.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, -1f)]
    [InlineData(50f, -2f, 1f)]
    public void Turning_at_a_junction_cuts_round_the_inside_kerbs_where_they_meet_its_edge(float x0, float z0, float side)
    {
        var path = new NavMeshPath();

        Assert.True(TJunction().CalculatePath(At(x0, z0), At(0f, 50f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(4, path.Corners.Count);
        // The kerb of the road arrived on (z = 4), then the kerb of the road north (x = ±4), each where it meets the junction's edge.
        Assert.Equal(4f, path.Corners[1].Z, 3);
        // The junction is a 16-sided polygon whose sides lie 11 m from the centre. At z = 4 its
        // slanted side is crossed at x of about 10.25, and by symmetry the north kerb meets it at
        // z of about 10.25.
        Assert.InRange(path.Corners[1].X * side, 10f, 10.5f);
        Assert.Equal(4f * side, path.Corners[2].X, 3);
        Assert.InRange(path.Corners[2].Z, 10f, 10.5f);
    }

    [Fact]
    public void The_seams_where_roads_enter_a_junction_are_no_boundary()
    {
        var mesh = TJunction();

        // At the mouth of the north road: the nearest boundary is a kerb 4 m to the side, not a seam across the road.
        Assert.True(mesh.FindClosestEdge(At(0f, 10.5f), 20f, out var edge));
        Assert.Equal(4f, edge.Distance, 1);
        // The kerbs at x = -4 and x = 4 are equally far from the start point, so either normal is
        // right and its sign is dropped.
        Assert.Equal(1f, MathF.Abs(edge.Normal.X), 3);
    }

    [Fact]
    public void Between_two_islands_the_path_is_partial_and_ends_on_the_near_island_facing_the_far()
    {
        var mesh = TwoIslands();
        var path = new NavMeshPath();

        // A partial path still returns true, so callers have to look at the status to learn
        // whether the target was reached.
        Assert.True(mesh.CalculatePath(At(2f, 5f), At(35f, 5f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        VectorAssert.Near(At(10f, 5f), path.Corners[^1], 1e-3f);
    }

    /// <summary>
    /// The first point is 5 m beyond the edge at z = 10, so a radius of 6 finds (5, 10) and a
    /// radius of 4 finds nothing. The other two rows hover 3 m above the mesh, which shows that
    /// height counts towards the radius as well.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 15f, 6f, true, 5f, 10f)]
    [InlineData(5f, 0f, 15f, 4f, false, 0f, 0f)]
    [InlineData(5f, 3f, 5f, 1f, false, 0f, 0f)]
    [InlineData(5f, 3f, 5f, 4f, true, 5f, 5f)]
    public void Sampling_finds_the_nearest_mesh_point_only_within_the_radius(float x, float y, float z, float radius, bool found, float px, float pz)
    {
        var mesh = TwoIslands();

        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, y, z), radius, out var point));

        if (found)
        {
            VectorAssert.Near(At(px, pz), point, 1e-3f);
        }
    }

    [Fact]
    public void A_point_off_the_mesh_beyond_the_snap_distance_has_no_path()
    {
        var path = new NavMeshPath();

        // x = 20 lies 10 m from either island. In contrast to the partial case, an end that cannot
        // be placed on the mesh makes the call return false and leaves no corners.
        Assert.False(TwoIslands().CalculatePath(At(2f, 5f), At(20f, 5f), path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void The_closest_edge_is_the_nearest_kerb_with_its_outward_normal()
    {
        var mesh = LShape();

        Assert.True(mesh.FindClosestEdge(At(10f, 2f), 50f, out var edge));

        VectorAssert.Near(At(10f, 0f), edge.Point, 1e-4f);
        VectorAssert.Near(new Vector3(0f, 0f, -1f), edge.Normal, 1e-4f);
        Assert.Equal(2f, edge.Distance, 4);
        // The opening between the two strips is no edge: next to it the nearest boundary is a kerb 4 m away.
        Assert.True(mesh.FindClosestEdge(At(36f, 8.5f), 50f, out var nearSeam));
        Assert.Equal(4f, nearSeam.Distance, 3);
        // The point is in the middle of the 8 m wide road, 4 m from both kerbs and so outside the
        // limit of 3 m.
        Assert.False(mesh.FindClosestEdge(At(20f, 4f), 3f, out _));
    }

    [Fact]
    public void The_closest_edge_without_a_limit_is_the_nearest_side_of_scattered_squares_near_or_far()
    {
        // Squares 5 m wide on a 40 m lattice never touch, so every side is boundary.
        var lattice = Gen.Int[0, 63].HashSet[1, 12];
        var anywhere = Gen.Select(Gen.Float[-500f, 800f], Gen.Float[-500f, 800f], (x, z) => At(x, z));
        Gen.Select(lattice, anywhere).Sample((cells, at) =>
        {
            var builder = new NavMeshBuilder();
            var nearest = float.MaxValue;
            foreach (var cell in cells)
            {
                var square = Rect(cell % 8 * 40f, cell / 8 * 40f, cell % 8 * 40f + 5f, cell / 8 * 40f + 5f);
                builder.AddPolygon(square);
                // Clamping gives the square's nearest point, or the point itself when it is
                // inside. Inside, the distance to the boundary is the smallest of the gaps to the
                // four sides, since the clamped distance would be 0.
                var inside = Vector3.Clamp(at, square[0], square[2]);
                var toSide = MathF.Min(MathF.Min(inside.X - square[0].X, square[2].X - inside.X), MathF.Min(inside.Z - square[0].Z, square[2].Z - inside.Z));
                nearest = MathF.Min(nearest, at == inside ? toSide : Vector3.Distance(at, inside));
            }
            var mesh = builder.Build();
            Assert.True(mesh.FindClosestEdge(at, float.PositiveInfinity, out var edge));
            Assert.Equal(nearest, edge.Distance, 2);
            // The limited search has to succeed exactly when the distance worked out above is
            // within 30 m.
            Assert.Equal(nearest <= 30f, mesh.FindClosestEdge(at, 30f, out _));
        }, iter: 300);
    }

    [Fact]
    public void Heights_follow_a_sloping_polygon()
    {
        var builder = new NavMeshBuilder();
        builder.AddPolygon([At(0f, 0f, 0f), At(10f, 0f, 0f), At(10f, 10f, 5f), At(0f, 10f, 5f)]);
        var mesh = builder.Build();

        Assert.True(mesh.SamplePosition(At(4f, 6f, 10f), 20f, out var point));

        // The polygon rises 5 m over 10 m of z, so z = 6 gives a height of 3. That is the point
        // straight below the query; the nearest one in space would lie further up the slope.
        Assert.Equal(3f, point.Y, 4);
    }

    [Fact]
    public void A_concave_polygon_is_refused()
    {
        var builder = new NavMeshBuilder();

        // (5, 2) cuts a notch into the side between (10, 0) and (10, 10). A refused polygon must
        // not be counted in the builder either.
        Assert.Throws<ArgumentException>(() => builder.AddPolygon([At(0f, 0f), At(10f, 0f), At(5f, 2f), At(10f, 10f), At(0f, 10f)]));
        Assert.Equal(0, builder.PolygonCount);
    }

    [Fact]
    public void Every_path_between_two_points_of_the_L_stays_on_the_mesh()
    {
        var mesh = LShape();
        // Points are drawn from either strip, kept 0.1 m off the outer sides. The second range
        // starts at z = 8, so the seam itself can be hit.
        var onL = Gen.OneOf(
            Gen.Select(Gen.Float[0.1f, 39.9f], Gen.Float[0.1f, 7.9f], (x, z) => At(x, z)),
            Gen.Select(Gen.Float[32.1f, 39.9f], Gen.Float[8f, 47.9f], (x, z) => At(x, z)));
        Gen.Select(onL, onL).Sample((from, to) =>
        {
            var path = new NavMeshPath();
            Assert.True(mesh.CalculatePath(from, to, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.True(path.Length >= Vector3.Distance(from, to) - 1e-3f);
            for (var i = 1; i < path.Corners.Count; i++)
            {
                // Seven points inside each leg are tested, because corners on the mesh do not
                // prove that the line between them stays there. The radius of 0.01 m leaves room
                // for rounding.
                for (var k = 1; k < 8; k++)
                {
                    var along = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 8f);
                    Assert.True(mesh.SamplePosition(along, 0.01f, out _), $"{along} on the way from {from} to {to} is off the mesh");
                }
            }
        }, iter: 300);
    }
}
