/*
 * Checks that boxes, spheres and capsules find the right resting height on a box and on a height
 * field, that a tilted box falls onto a face, and that friction decides whether a box slides. The
 * Shapes table feeds the two resting tests with a label, a function that makes the body in a given
 * world, and the height of its centre at rest. Each run has its own world, so nothing carries over
 * between cases.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class ShapePairTests
{
    /// <summary>
    /// Makes the heights for a square grid of count by count samples, all at the same level.
    /// </summary>
    private static float[] Flat(int count, float height)
    {
        var heights = new float[count * count];
        Array.Fill(heights, height);
        return heights;
    }

    /// <summary>
    /// The last value is the distance from the centre down to the lowest point: half of 0.6 for the
    /// box, and the radius for the sphere. The capsule lies on its side, so its radius counts and
    /// not half its 2 m height.
    /// </summary>
    public static TheoryData<string, Func<PhysicsFixture, Vector3, RigidBody>, float> Shapes => new()
    {
        { "box", (w, p) => w.Box("shape", p, new Vector3(1f, 0.6f, 1.4f), 5f), 0.3f },
        { "sphere", (w, p) => w.Sphere("shape", p, 0.4f, 5f), 0.4f },
        { "lying capsule", (w, p) =>
            {
                var o = w.Scene.CreateObject("shape");
                o.Transform.Position = p;
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 2f; c.Direction = 0; });
                return o.AddComponent<RigidBody>(b => { b.Mass = 5f; b.AngularDrag = 1f; });
            }, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_rests_on_a_box_ground(string label, Func<PhysicsFixture, Vector3, RigidBody> make, float restHeight)
    {
        var world = new PhysicsFixture();
        world.Ground();
        var body = make(world, new Vector3(0f, 1.5f, 0f));

        world.StepSeconds(3f);

        Assert.True(MathF.Abs(body.Position.Y - restHeight) < 0.02f, $"{label} rests at {body.Position.Y}");
        Assert.True(body.Velocity.Length() < 0.05f, $"{label} still moves at {body.Velocity}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_rests_on_a_height_field(string label, Func<PhysicsFixture, Vector3, RigidBody> make, float restHeight)
    {
        var world = new PhysicsFixture();
        // Eleven samples 4 m apart span 40 m, so the field placed at -20 reaches to +20. A sample
        // lies exactly at the origin, and the body is dropped slightly beside it, inside a cell.
        world.Static<HeightFieldCollider>("terrain", new Vector3(-20f, 0f, -20f), c => c.SetHeights(Flat(11, 2f), 11, 11, 4f), TestLayers.Terrain);
        var body = make(world, new Vector3(0.3f, 3.5f, 0.2f));

        world.StepSeconds(3f);

        Assert.True(MathF.Abs(body.Position.Y - (2f + restHeight)) < 0.02f, $"{label} rests at {body.Position.Y}");
        Assert.True(body.Velocity.Length() < 0.05f, $"{label} still moves at {body.Velocity}");
    }

    [Fact]
    public void A_box_dropped_on_its_edge_topples_flat()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var box = world.Box("box", new Vector3(0f, 2f, 0f), Vector3.One, 5f, tilted);

        world.StepSeconds(4f);

        Assert.Equal(0.5f, box.Position.Y, 1);
        var up = box.Transform.Up;
        // Takes whichever of the box's axes is closest to vertical, up or down, because the box
        // may come to rest on any of its six faces. Above 0.999 that axis leans less than about
        // 2.6 degrees.
        var alignment = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(box.Transform.Right.Y), MathF.Abs(box.Transform.Forward.Y)));
        Assert.True(alignment > 0.999f, $"the box rests on an edge: {alignment}");
    }

    [Fact]
    public void A_box_slides_down_a_steep_slope_but_holds_on_a_gentle_one()
    {
        // Returns how far the box moved from its start in two seconds, on a slope built in a world
        // of its own.
        static float Slide(float slopeDegrees)
        {
            var world = new PhysicsFixture();
            var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * MathF.PI / 180f);
            var slope = world.Static<BoxCollider>("slope", Vector3.Zero, c => c.Size = new Vector3(10f, 1f, 40f));
            slope.Transform.Rotation = ramp;
            // Half the slope's thickness plus half the box, turned with the ramp, sets the box
            // flush on the surface, so no drop or tumble adds to the distance.
            var start = Vector3.Transform(new Vector3(0f, 0.5f + 0.5f, 0f), ramp);
            var box = world.Box("box", start, Vector3.One, 5f, ramp);
            world.StepSeconds(2f);
            return Vector3.Distance(box.Position, start);
        }

        // Friction 0.6: tan(20°) = 0.36 holds, tan(45°) = 1 slides.
        Assert.True(Slide(20f) < 0.02f, "a box on a gentle slope crept");
        // At 45 degrees the pull left after friction is 9.81 * 0.707 * (1 - 0.6), about 2.8 m/s²,
        // good for some 5.5 m in two seconds.
        Assert.True(Slide(45f) > 2f, "a box on a steep slope stuck");
    }
}
