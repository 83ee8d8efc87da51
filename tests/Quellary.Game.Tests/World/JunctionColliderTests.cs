/*
 * Builds a real map into an empty world and checks the box colliders laid under its junctions
 * against the radius in the map file. Two opposite bounds are tested: no slab corner may lie
 * outside the disc, and points near the rim must each be covered by some slab. Together they pin
 * the slabs' shape without fixing how many there are. Both checks work on the ground plane and
 * leave height out.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Game.Tests.Maps;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class JunctionColliderTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Junction_slabs_fill_the_drawn_disc_and_stop_at_its_edge(int index)
    {
        // The verge round a junction is carved below the slab, so any slab past the asphalt is an invisible ledge.
        using var world = new WorldFixture();
        var map = MapAssets.Get(index);
        MapBuilder.Build(world.Scene, world.Scene.CreateObject("Map").Transform, map);
        var junctions = world.Scene.Objects.Where(o => o.Name == "Junction").ToList();
        Assert.Equal(map.File.Junctions.Count, junctions.Count);

        foreach (var junction in junctions)
        {
            var centre = junction.Transform.Position;
            // The scene object is matched to its record by the nearest centre in X and Z, so the
            // test doesn't depend on both lists having the same order.
            var radius = map.File.Junctions.MinBy(j => Vector2.Distance(new(j.Center[0], j.Center[2]), new(centre.X, centre.Z)))!.Radius;
            var boxes = junction.GetComponentsInChildren<BoxCollider>(includeInactive: true).Select(b => (b.Transform, b.Size)).ToList();
            Assert.NotEmpty(boxes);
            foreach (var (transform, size) in boxes)
            {
                foreach (var corner in Corners(size))
                {
                    var offset = transform.TransformPoint(corner) - centre;
                    Assert.True(new Vector2(offset.X, offset.Z).Length() <= radius + 0.01f, $"a slab corner {offset} past the disc of radius {radius}");
                }
            }
            // Probes the disc at 32 angles, 11.25 degrees apart, at 90% of the radius, so a gap
            // between slabs shows up while the outermost tenth may stay uncovered.
            for (var a = 0; a < 32; a++)
            {
                var angle = a * MathF.Tau / 32f;
                var probe = centre + 0.9f * radius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                Assert.Contains(boxes, b => Inside(b.Transform.InverseTransformPoint(probe), b.Size));
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Vector3 size)
    {
        // The three low bits of i pick the sign on each axis: i = 5 (binary 101) gives +X, -Y, +Z.
        for (var i = 0; i < 8; i++)
        {
            yield return 0.5f * new Vector3((i & 1) == 0 ? -size.X : size.X, (i & 2) == 0 ? -size.Y : size.Y, (i & 4) == 0 ? -size.Z : size.Z);
        }
    }

    private static bool Inside(Vector3 local, Vector3 size) =>
        MathF.Abs(local.X) <= size.X * 0.5f + 1e-3f && MathF.Abs(local.Z) <= size.Z * 0.5f + 1e-3f;
}
