/*
 * Asks the physics world for rays, line casts, sphere casts and overlaps, and compares the answers
 * with distances worked out from known shapes. Most tests share the scene from Row, four static
 * colliders along +Z on different layers, one of them a trigger. The others build a height field
 * or a moving box of their own. Apart from the moving box, nothing is stepped before a query, so
 * static colliders must be found as soon as they are added.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A row of shapes along +Z: a box at z=5 on Default, a sphere at z=10 on Road, a capsule at z=15 on Terrain, a trigger at z=2.</summary>
    private static PhysicsFixture Row()
    {
        var world = new PhysicsFixture();
        world.Static<BoxCollider>("box", new Vector3(0f, 0f, 5f), c => c.Size = new Vector3(2f, 2f, 2f));
        world.Static<SphereCollider>("sphere", new Vector3(0f, 0f, 10f), c => c.Radius = 1f, TestLayers.Road);
        world.Static<CapsuleCollider>("capsule", new Vector3(0f, 0f, 15f), c => { c.Radius = 0.5f; c.Height = 3f; }, TestLayers.Terrain);
        world.Static<BoxCollider>("trigger", new Vector3(0f, 0f, 2f), c => { c.Size = Vector3.One; c.IsTrigger = true; });
        return world;
    }

    /// <summary>
    /// The distances are those of the near surfaces: 5 - 1 = 4 for the box, 10 - 1 = 9 for the
    /// sphere, 15 - 0.5 = 14.5 for the capsule and 2 - 0.5 = 1.5 for the trigger. Masks hold one
    /// bit per layer. A null name stands for a miss, and its distance is not read.
    /// </summary>
    public static TheoryData<string, int, bool, string?, float> RayCases => new()
    {
        { "everything", PhysicsWorld.AllLayers, false, "box", 4f },
        { "road only", 1 << TestLayers.Road, false, "sphere", 9f },
        { "terrain only", 1 << TestLayers.Terrain, false, "capsule", 14.5f },
        { "road or terrain", (1 << TestLayers.Road) | (1 << TestLayers.Terrain), false, "sphere", 9f },
        { "buildings: nothing there", 1 << TestLayers.Buildings, false, null, 0f },
        { "triggers asked for", PhysicsWorld.AllLayers, true, "trigger", 1.5f },
    };

    /// <summary>
    /// Each case spoils a different component, so a check of one axis alone would not pass them
    /// all.
    /// </summary>
    public static TheoryData<string, Vector3> BrokenOrigins => new()
    {
        { "NaN", new Vector3(float.NaN, 0f, 0f) },
        { "infinite", new Vector3(0f, float.PositiveInfinity, 0f) },
        { "minus infinite", new Vector3(0f, 0f, float.NegativeInfinity) },
    };

    /// <summary>A body gone to NaN must not find hits along a ray from nowhere, whichever query asks.</summary>
    [Theory]
    [MemberData(nameof(BrokenOrigins))]
    public void A_ray_from_a_broken_origin_hits_nothing(string label, Vector3 origin)
    {
        var world = Row();
        var hits = new List<RaycastHit>();

        // Triggers are included and the range covers the whole row, so a query that let the origin
        // through would have plenty to find.
        Assert.False(world.World.Raycast(origin, Vector3.UnitZ, out _, 100f, hitTriggers: true), label);
        Assert.Equal(0, world.World.RaycastAll(origin, Vector3.UnitZ, hits, 100f, hitTriggers: true));
        Assert.Empty(world.World.RaycastAll(origin, Vector3.UnitZ, 100f, hitTriggers: true));
        Assert.False(world.World.SphereCast(origin, 0.5f, Vector3.UnitZ, out _, 100f, hitTriggers: true), label);
        Assert.Empty(world.World.OverlapSphere(origin, 50f, hitTriggers: true));
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_hits_the_nearest_collider_of_the_requested_layers_only(string label, int mask, bool hitTriggers, string? expected, float distance)
    {
        var world = Row();

        var hit = world.World.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var result, 100f, mask, hitTriggers);

        // Compares both ways: a hit where none is expected fails as well as a miss.
        Assert.True(hit == (expected is not null), label);
        if (expected is not null)
        {
            Assert.Equal(expected, result.Collider.SceneObject.Name);
            Assert.Equal(distance, result.Distance, 3);
            // The ray meets each shape head on along its centre line, so the normal points
            // straight back at the origin.
            Assert.Equal(-Vector3.UnitZ, result.Normal);
            Assert.Equal(new Vector3(0f, 0f, distance), result.Point);
        }
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_distance_and_linecasts_stop_at_their_end()
    {
        var world = Row();

        // The box's near face is at z = 4, between the two ranges tried.
        Assert.False(world.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.9f));
        Assert.True(world.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.1f));
        Assert.False(world.World.Linecast(Vector3.Zero, new Vector3(0f, 0f, 3.9f), out _));
        // Runs backwards from z = 20 and meets the capsule's far side at 15.5, hence 4.5. The
        // sphere ends at z = 11, beyond the end of the line.
        Assert.True(world.World.Linecast(new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 12f), out var back));
        Assert.Equal("capsule", back.Collider.SceneObject.Name);
        Assert.Equal(4.5f, back.Distance, 3);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        var world = Row();
        var hits = new List<RaycastHit>();

        var count = world.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);

        // Three and not four: the trigger at z = 2 is left out unless asked for.
        Assert.Equal(3, count);
        Assert.Equal(["box", "sphere", "capsule"], hits.Select(h => h.Collider.SceneObject.Name));
    }

    [Fact]
    public void A_sphere_cast_touches_earlier_than_a_ray_and_reports_the_touch_point()
    {
        var world = Row();

        Assert.True(world.World.SphereCast(new Vector3(0f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out var hit, 100f, 1 << TestLayers.Road));

        // The sphere of radius 0.5 meets the unit-radius sphere 1.4 above its centre's line.
        var expected = 10f - MathF.Sqrt(1.5f * 1.5f - 1.4f * 1.4f);
        // The root of 2.25 - 1.96 is 0.539, so the cast stops at 9.461. This is how far the moving
        // sphere's centre travels, not the distance to the touch point.
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(1f, Vector3.Distance(hit.Point, new Vector3(0f, 0f, 10f)), 3);
        // A bare ray on the same line passes 0.4 m above the sphere, so the hit above came from
        // the cast's radius.
        Assert.False(world.World.Raycast(new Vector3(0f, 1.4f, 0f), Vector3.UnitZ, out _, 100f, 1 << TestLayers.Road));
    }

    [Fact]
    public void Overlap_sphere_finds_touched_colliders_on_the_mask_only()
    {
        var world = Row();
        var found = new List<Collider>();

        // The box ends at z = 6 and the sphere begins at z = 9, both 1.5 m from the centre: a
        // radius of 1.6 touches both, and 1.4 touches neither.
        world.World.OverlapSphere(new Vector3(0f, 0f, 7.5f), 1.6f, found);
        Assert.Equal(["box", "sphere"], found.Select(c => c.SceneObject.Name).Order());

        // Reuses the filled list, so this also checks that a query replaces earlier results
        // instead of adding to them.
        world.World.OverlapSphere(new Vector3(0f, 0f, 7.5f), 1.6f, found, 1 << TestLayers.Road);
        Assert.Equal(["sphere"], found.Select(c => c.SceneObject.Name));

        Assert.False(world.World.CheckSphere(new Vector3(0f, 0f, 7.5f), 1.4f));
        Assert.True(world.World.CheckSphere(new Vector3(0f, 0f, 2f), 0.1f, hitTriggers: true));
        Assert.False(world.World.CheckSphere(new Vector3(0f, 0f, 2f), 0.1f));
    }

    [Fact]
    public void A_ray_down_onto_a_height_field_finds_the_sloped_surface()
    {
        var world = new PhysicsFixture();
        // A ramp rising 1 m per 4 m along X.
        var heights = new float[11 * 11];
        for (var z = 0; z < 11; z++)
        {
            for (var x = 0; x < 11; x++)
            {
                // Samples are stored row by row along X, and the height equals the column number.
                heights[z * 11 + x] = x;
            }
        }
        // Eleven samples 4 m apart span 40 m, so the field runs from -20 to 20 on both axes.
        world.Static<HeightFieldCollider>("terrain", new Vector3(-20f, 0f, -20f), c => c.SetHeights(heights, 11, 11, 4f), TestLayers.Terrain);

        Assert.True(world.World.Raycast(new Vector3(2f, 50f, 3f), -Vector3.UnitY, out var hit, 100f));

        // x = 2 is 22 m from the edge, and 22 / 4 = 5.5 columns, so the height is 5.5. It falls
        // between two samples, which tests the interpolation.
        Assert.Equal(5.5f, hit.Point.Y, 2);
        // A rise of 1 in 4 along X tilts the normal towards -X: -1 / sqrt(17) = -0.243.
        Assert.Equal(Vector3.Normalize(new Vector3(-1f, 4f, 0f)).X, hit.Normal.X, 3);
        // x = 30 lies past the field's edge at 20.
        Assert.False(world.World.Raycast(new Vector3(30f, 50f, 3f), -Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void Queries_see_a_body_where_it_was_moved_to()
    {
        var world = new PhysicsFixture();
        var box = world.Box("box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.UseGravity = false;
        // Lets the world take in the box at its first place, so the query below would show a
        // position left over from then.
        world.Step();

        box.Velocity = new Vector3(0f, 0f, 50f);
        world.Step();

        Assert.True(world.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        // One step of 0.02 s at 50 m/s moves the centre from 5 to 6, which puts the near face at
        // 5.5. A stale position would give 4.5.
        Assert.Equal(5.5f, hit.Distance, 2);
    }
}
