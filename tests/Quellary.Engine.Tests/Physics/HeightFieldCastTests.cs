using System.Numerics;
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
}
