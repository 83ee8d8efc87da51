using System.Numerics;
using CsCheck;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

public class RayWalkTests
{
    private static readonly Gen<Vector3> Point = Gen.Select(Gen.Single[-24f, 24f], Gen.Single[-6f, 6f], Gen.Single[-24f, 24f], (x, y, z) => new Vector3(x, y, z));

    // Boxes from a few centimetres to wider than several grid cells, and a few spheres.
    private static readonly Gen<(Vector3 Position, Vector3 Size, bool Sphere)> Shape =
        Gen.Select(Point, Gen.Single[0.05f, 14f].Array[3], Gen.Int[0, 5], (p, s, kind) => (p, new Vector3(s[0], s[1], s[2]), kind == 0));

    private static readonly Gen<Vector3> Direction =
        Gen.Select(Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], Gen.Int[0, 3], (x, y, z, axis) => axis switch
        {
            // Rays along the grid's axes run exactly along cell edges and faces.
            0 => new Vector3(x, 0f, 0f),
            1 => new Vector3(0f, y, 0f),
            _ => new Vector3(x, y, z),
        }).Where(d => d.LengthSquared() > 1e-4f);

    /// <summary>The nearest hit, found by walking the cells along the ray and stopping early, is the first of all the hits.</summary>
    [Fact]
    public void The_nearest_hit_is_the_first_of_all_hits()
    {
        Gen.Select(Shape.Array[1, 30], Point, Direction, Gen.Single[0f, 80f]).Sample((shapes, origin, direction, maxDistance) =>
        {
            var world = new PhysicsFixture();
            for (var i = 0; i < shapes.Length; i++)
            {
                var (position, size, sphere) = shapes[i];
                if (sphere)
                {
                    world.Static<SphereCollider>($"s{i}", position, c => c.Radius = size.X * 0.5f);
                }
                else
                {
                    world.Static<BoxCollider>($"b{i}", position, c => c.Size = size);
                }
            }
            var hits = new List<RaycastHit>();

            var hit = world.World.Raycast(origin, direction, out var nearest, maxDistance);
            world.World.RaycastAll(origin, direction, hits, maxDistance);

            return hit == hits.Count > 0 && (!hit || MathF.Abs(nearest.Distance - hits[0].Distance) < 1e-4f);
        }, iter: 400);
    }

    private static readonly Gen<Quaternion> Turn = Gen.Select(Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], Gen.Single[-1f, 1f], Gen.Single[0f, MathF.Tau],
        (x, y, z, angle) => new Vector3(x, y, z).LengthSquared() < 1e-4f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(x, y, z)), angle));

    // Rays close to an axis, which cross a cell boundary only after a long way.
    private static readonly Gen<Vector3> NearAxis = Gen.Select(Gen.Single[-0.01f, 0.01f], Gen.Single[-0.01f, 0.01f], Gen.Int[0, 5], (a, b, axis) => axis switch
    {
        0 => new Vector3(1f, a, b),
        1 => new Vector3(-1f, a, b),
        2 => new Vector3(a, 1f, b),
        3 => new Vector3(a, -1f, b),
        4 => new Vector3(a, b, 1f),
        _ => new Vector3(a, b, -1f),
    });

    private static readonly Gen<(Vector3 Origin, Vector3 Direction, float MaxDistance)> Ray = Gen.Select(Point, Gen.OneOf(Direction, NearAxis), Gen.Single[0f, 80f]);

    /// <summary>The same over turned boxes and capsules above a height field that sits in the list of large colliders, many rays a world.</summary>
    [Fact]
    public void The_nearest_hit_is_the_first_of_all_hits_among_turned_shapes_over_a_height_field()
    {
        var ground = Gen.Single[-5f, 1f].Array[9 * 9];
        // The shape generator's sphere flag makes a capsule here.
        Gen.Select(Gen.Select(Shape, Turn).Array[1, 30], ground, Ray.Array[16]).Sample((shapes, heights, rays) =>
        {
            var world = new PhysicsFixture();
            world.Static<HeightFieldCollider>("terrain", new Vector3(-32f, 0f, -32f), c => c.SetHeights(heights, 9, 9, 8f));
            for (var i = 0; i < shapes.Length; i++)
            {
                var ((position, size, capsule), turn) = shapes[i];
                Collider collider = capsule
                    ? world.Static<CapsuleCollider>($"c{i}", position, c => { c.Radius = size.X * 0.25f; c.Height = size.Y + size.X * 0.5f; })
                    : world.Static<BoxCollider>($"b{i}", position, c => c.Size = size);
                collider.Transform.Rotation = turn;
            }
            var hits = new List<RaycastHit>();
            foreach (var (origin, direction, maxDistance) in rays)
            {
                var hit = world.World.Raycast(origin, direction, out var nearest, maxDistance);
                world.World.RaycastAll(origin, direction, hits, maxDistance);
                if (hit != hits.Count > 0 || (hit && MathF.Abs(nearest.Distance - hits[0].Distance) >= 1e-4f))
                {
                    return false;
                }
            }
            return true;
        }, iter: 2000);
    }
}
