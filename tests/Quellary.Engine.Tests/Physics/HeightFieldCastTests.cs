using System.Numerics;
using CsCheck;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

public class HeightFieldCastTests
{
    /// <summary>
    /// 6×6 samples 2 m apart from (10, 1, 20): a plateau at the field's highest height (3 m) over samples x, z ≤ 2, a pit
    /// at its lowest (−2 m) at sample (4, 4), 0 m elsewhere. World heights are 1 m higher.
    /// </summary>
    private static PhysicsFixture Field()
    {
        var heights = new float[36];
        for (var z = 0; z < 6; z++)
        {
            for (var x = 0; x < 6; x++)
            {
                heights[z * 6 + x] = x <= 2 && z <= 2 ? 3f : 0f;
            }
        }
        heights[4 * 6 + 4] = -2f;
        var world = new PhysicsFixture();
        world.Static<HeightFieldCollider>("terrain", new Vector3(10f, 1f, 20f), c => c.SetHeights(heights, 6, 6, 2f));
        return world;
    }

    private static readonly Vector3 Down = -Vector3.UnitY;

    public static TheoryData<string, Vector3, Vector3, float, float, float?> Rays => new()
    {
        { "onto the plateau at the highest height", new(11f, 9f, 21f), Down, 10f, 0f, 5f },
        { "onto the plateau from a hair above it", new(11f, 4.001f, 21f), Down, 1f, 0f, 0.001f },
        { "a sphere onto the plateau", new(11f, 9f, 21f), Down, 10f, 0.5f, 4.5f },
        { "ending exactly on the plateau", new(11f, 9f, 21f), Down, 5f, 0f, 5f },
        { "ending just short of the plateau", new(11f, 9f, 21f), Down, 4.99f, 0f, null },
        { "shallow, coming down onto the plateau over the field's edge", new(9.9f, 4.01f, 21f), Vector3.Normalize(new(1f, -0.05f, 0f)), 5f, 0f, 0.2002498f },
        { "into the pit at the lowest height", new(18f, 9f, 28f), Down, 12f, 0f, 10f },
        { "at the near corner, on the plateau", new(10f, 9f, 20f), Down, 10f, 0f, 5f },
        { "along the near edge z = 0", new(12f, 9f, 20f), Down, 10f, 0f, 5f },
        { "at the far corner", new(20f, 9f, 30f), Down, 10f, 0f, 8f },
        { "along the far edge x = last", new(20f, 9f, 25f), Down, 10f, 0f, 8f },
        { "just past the far edge", new(20.01f, 9f, 25f), Down, 10f, 0f, null },
        { "up from under the plateau", new(11f, 2f, 21f), Vector3.UnitY, 10f, 0f, null },
        { "level, just over the plateau", new(5f, 4.2f, 21f), Vector3.UnitX, 30f, 0f, null },
        { "slanted across cells onto the low ground", new(10.5f, 6f, 27f), Vector3.Normalize(new(1f, -1f, 0f)), 20f, 0f, 5f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_ground_at_and_around_the_fields_extremes(string label, Vector3 origin, Vector3 direction, float maxDistance, float radius, float? expected)
    {
        var world = Field();

        var hit = world.World.SphereCast(origin, radius, direction, out var result, maxDistance);

        Assert.True(hit == expected.HasValue, $"{label}: hit {hit} at {result.Distance}");
        if (expected is { } distance)
        {
            Assert.True(MathF.Abs(result.Distance - distance) < 1e-4f, $"{label}: {result.Distance}, not {distance}");
        }
    }

    [Fact]
    public void A_ray_down_onto_a_flat_field_finds_it()
    {
        var world = new PhysicsFixture();
        world.Static<HeightFieldCollider>("terrain", new Vector3(-4f, 2f, -4f), c => c.SetHeights(new float[9], 3, 3, 4f));

        Assert.True(world.World.Raycast(new Vector3(1f, 3f, 1f), -Vector3.UnitY, out var hit, 2f));

        Assert.Equal(1f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// A ray or sphere straight down stops where the field's own height lookup puts the ground under it (a sphere a radius
    /// off the triangle's plane), with that lookup's normal; a ray tilted a hair, which walks the field the general way,
    /// agrees with the straight one.
    /// </summary>
    [Fact]
    public void A_cast_straight_down_stops_at_the_sampled_height_and_agrees_with_a_slightly_tilted_one()
    {
        var cases = Gen.Select(Gen.Single[-3f, 3f].Array[16], Gen.Select(Gen.Single[-1f, 9f], Gen.Single[-1f, 9f], Gen.Single[-4f, 7f]),
            Gen.Single[0f, 9f], Gen.OneOf(Gen.Const(0f), Gen.Single[0.05f, 0.5f]));
        cases.Sample((heights, point, maxDistance, radius) =>
        {
            var (x, z, y) = point;
            var world = new PhysicsFixture();
            var field = world.Static<HeightFieldCollider>("terrain", new Vector3(0f, 0f, 0f), c => c.SetHeights(heights, 4, 4, 2f));
            var origin = new Vector3(x, y, z);

            var hit = world.World.SphereCast(origin, radius, -Vector3.UnitY, out var result, maxDistance);
            // Tilted towards the middle, so a ray down an edge of the field stays over it.
            var tilt = new Vector3(x < 3f ? 1e-4f : -1e-4f, -1f, z < 3f ? 0.5e-4f : -0.5e-4f);
            var tiltedHit = world.World.SphereCast(origin, radius, Vector3.Normalize(tilt), out var tilted, maxDistance);

            var under = field.TrySample(x, z, out var height, out var normal);
            var drop = y - height - radius / normal.Y;
            // Within a hair of a threshold either answer is fair.
            if (!under || MathF.Abs(drop) < 1e-2f || MathF.Abs(drop - maxDistance) < 1e-2f)
            {
                return !under ? !hit : true;
            }
            var expected = drop > 0f && drop <= maxDistance;
            // A sphere meets the plane of the triangle its path crosses, and a tilted path may cross the neighbour's first:
            // only rays, on the continuous surface, must agree.
            var tiltAgrees = radius > 0f || (tiltedHit == expected && (!hit || MathF.Abs(tilted.Distance - drop) < 1e-2f));
            return hit == expected && tiltAgrees
                && (!hit || (MathF.Abs(result.Distance - drop) < 1e-4f && Vector3.Distance(result.Normal, normal) < 1e-5f
                    && Vector3.Distance(result.Point, origin - Vector3.UnitY * drop - normal * radius) < 1e-4f));
        }, iter: 3000);
    }
}
