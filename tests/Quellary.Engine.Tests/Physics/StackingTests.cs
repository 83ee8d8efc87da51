/*
 * Checks that the solver stays stable over many steps: single boxes and a stack must come to rest
 * and stay there, a plate struck by many crates must receive their full momentum, and bouncing
 * bodies must not gain energy. Each test builds its own PhysicsFixture, steps it and compares
 * positions, speeds or totals with narrow limits. The energy test uses Energy to add up the motion
 * and height of its bodies before and after every step.
 */
using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

public class StackingTests
{
    [Theory]
    [InlineData("slim upright box", 1f, 0.5f, 2f)]
    [InlineData("cube", 10f, 1f, 1f)]
    [InlineData("heavy wide box", 2000f, 2f, 0.6f)]
    public void A_box_dropped_on_the_ground_comes_to_rest_without_jitter(string name, float mass, float width, float height)
    {
        var world = new PhysicsFixture();
        world.Ground();
        // The underside starts 1 m above the ground whatever the height, so each case lands at the
        // same speed.
        var box = world.Box(name, new Vector3(0f, height * 0.5f + 1f, 0f), new Vector3(width, height, width), mass);

        world.StepSeconds(3f);
        var settled = box.Position;
        var worstDrift = 0f;
        var worstSpeed = 0f;
        // The three seconds before this let the box settle; these 100 steps then keep the worst
        // values. Distance is taken from the settled place, so slow creep adds up, while the speed
        // catches trembling that returns to the same spot.
        for (var i = 0; i < 100; i++)
        {
            world.Step();
            worstDrift = MathF.Max(worstDrift, Vector3.Distance(box.Position, settled));
            worstSpeed = MathF.Max(worstSpeed, box.Velocity.Length());
        }

        // The box may sink up to 2 cm into the ground but hover no more than 1 cm above it.
        Assert.InRange(settled.Y, height * 0.5f - 0.02f, height * 0.5f + 0.01f);
        Assert.InRange(MathF.Abs(settled.X) + MathF.Abs(settled.Z), 0f, 0.01f);
        Assert.True(worstDrift < 0.002f, $"the resting box moved {worstDrift} m");
        Assert.True(worstSpeed < 0.05f, $"the resting box moved at {worstSpeed} m/s");
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.9999f, "the box tipped");
    }

    [Fact]
    public void A_stack_of_three_boxes_stays_stacked()
    {
        var world = new PhysicsFixture();
        world.Ground();
        var boxes = new RigidBody[3];
        for (var i = 0; i < 3; i++)
        {
            // Leaves a 1 cm gap between neighbours, so the boxes start apart and close up into a
            // stack with centres near 0.5, 1.5 and 2.5.
            boxes[i] = world.Box($"box{i}", new Vector3(0f, 0.5f + i * 1.01f, 0f), Vector3.One, 50f);
        }

        world.StepSeconds(6f);

        for (var i = 0; i < 3; i++)
        {
            var p = boxes[i].Position;
            Assert.InRange(p.Y, 0.5f + i - 0.03f, 0.5f + i + 0.01f);
            Assert.True(new Vector2(p.X, p.Z).Length() < 0.02f, $"box {i} slid to {p}");
            Assert.True(boxes[i].Velocity.Length() < 0.05f, $"box {i} still moves at {boxes[i].Velocity}");
        }
    }

    [Fact]
    public void A_plate_hit_by_more_crates_than_the_solver_has_batches_takes_all_their_momentum()
    {
        // 81 crates rise into one free plate at once: its manifolds outnumber the solver's batches, so some share the last
        // one, and a push lost on the way to the plate would show as lost momentum.
        var world = new PhysicsFixture();
        world.World.Gravity = Vector3.Zero;
        var crates = new List<RigidBody>();
        for (var i = 0; i < 81; i++)
        {
            // Nine rows of nine, 2 m apart, put the centres from -8 to 8, so the crates do not
            // touch one another and their outer sides at 8.5 stay under the plate, which reaches
            // 8.75.
            var crate = world.Box($"crate{i}", new Vector3((i % 9 - 4) * 2f, 0.5f, (i / 9 - 4) * 2f), Vector3.One, 10f);
            crate.Velocity = Vector3.UnitY;
            crates.Add(crate);
        }
        // The plate's underside is at 1.26 - 0.25 = 1.01, 1 cm above the crates, which at 1 m/s
        // reach it together within the first step.
        var plate = world.Box("plate", new Vector3(0f, 1.26f, 0f), new Vector3(17.5f, 0.5f, 17.5f), 2000f);
        // Guards the premise: if the solver gained enough batches for each crate to have its own,
        // the test would no longer cover the shared case.
        Assert.True(crates.Count > SolverBatches.MaxBatches);

        world.Step(10);

        // With gravity off nothing outside acts on the bodies, so the total must stay at the
        // starting 81 * 10 kg * 1 m/s = 810.
        var momentum = plate.Velocity.Y * 2000f + crates.Sum(c => c.Velocity.Y * 10f);
        Assert.InRange(momentum, 810f * 0.995f, 810f * 1.005f);
        // They stick, so all move on at 810 / 2810 m/s.
        Assert.InRange(plate.Velocity.Y, 0.28f, 0.295f);
    }

    [Fact]
    public void Energy_does_not_grow_in_a_closed_box()
    {
        var world = new PhysicsFixture();
        world.Ground();
        const float half = 3f;
        // Sides 0 and 1 stand across X, 2 and 3 across Z. The 1 m thick walls are centred half a
        // metre beyond 3 m, which puts their inner faces exactly there; the extra 2 m of length
        // closes the corners.
        for (var side = 0; side < 4; side++)
        {
            var along = side < 2;
            var sign = side % 2 == 0 ? 1f : -1f;
            world.Static<BoxCollider>($"wall{side}", along ? new Vector3(sign * (half + 0.5f), 3f, 0f) : new Vector3(0f, 3f, sign * (half + 0.5f)),
                c => c.Size = along ? new Vector3(1f, 6f, 2 * half + 2f) : new Vector3(2 * half + 2f, 6f, 1f));
        }
        world.Static<BoxCollider>("lid", new Vector3(0f, 6.5f, 0f), c => c.Size = new Vector3(2 * half + 2f, 1f, 2 * half + 2f));
        var bouncy = new PhysicMaterial { Bounciness = 0.8f, Friction = 0.3f };
        var bodies = new List<RigidBody>();
        // A fixed seed gives the same starting velocities on every run of the same runtime, each
        // component between -4 and 4 m/s.
        var random = new Random(7);
        for (var i = 0; i < 6; i++)
        {
            var body = i % 2 == 0
                ? world.Box($"b{i}", new Vector3(-2f + i * 0.8f, 1f + i * 0.7f, 0.5f), new Vector3(0.6f), 2f)
                : world.Sphere($"s{i}", new Vector3(-2f + i * 0.8f, 1f + i * 0.7f, -0.5f), 0.35f, 2f);
            body.GetComponent<Collider>()!.Material = bouncy;
            body.Velocity = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f);
            bodies.Add(body);
        }

        var initial = Energy(bodies, world.World.Gravity);
        var highest = initial;
        for (var i = 0; i < 600; i++)
        {
            world.Step();
            // Looks at every step, not only the last, so a brief gain that later dies away still
            // counts. The 2 % margin leaves room for small integration errors.
            highest = MathF.Max(highest, Energy(bodies, world.World.Gravity));
        }

        Assert.True(highest <= initial * 1.02f, $"energy grew from {initial} J to {highest} J");
        foreach (var body in bodies)
        {
            var p = body.Position;
            Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half && p.Y > 0f && p.Y < 6f, $"{body.SceneObject.Name} escaped to {p}");
        }
    }

    /// <summary>
    /// Sums the energy of motion, spin and height. Gravity points down, so subtracting mass times
    /// its dot product with the position adds energy with height: 2 kg at y = 1 counts 19.62 J.
    /// Height is measured from the world's origin, which is enough for comparing totals.
    /// </summary>
    private static float Energy(List<RigidBody> bodies, Vector3 gravity)
    {
        var total = 0f;
        foreach (var body in bodies)
        {
            var w = body.AngularVelocity;
            var inertia = body.InertiaTensor;
            // Boxes and spheres have equal principal moments, so the body frame does not matter here.
            total += 0.5f * body.Mass * body.Velocity.LengthSquared() + 0.5f * Vector3.Dot(inertia * w, w) - body.Mass * Vector3.Dot(gravity, body.Position);
        }
        return total;
    }
}
