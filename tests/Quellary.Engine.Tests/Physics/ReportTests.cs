/*
 * Checks what the physics world tells listener components while it steps: contact beginnings,
 * trigger enter and exit, collision enter, stay and exit, and the pairs that must stay silent.
 * Each test builds its own PhysicsFixture, adds a listener component to a collider's scene object,
 * steps the world and then reads what the listener kept. Recorder only writes down what it hears,
 * while LetGoOnTouch and GiveWayOnTouch change the simulation from inside the callback, so their
 * tests show that the change counts for the impact being reported.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Physics;

public class ReportTests
{
    /// <summary>
    /// Keeps events as short strings in arrival order, so a test can compare the whole sequence at
    /// once and notice an extra, missing or swapped report. The names are those of the other side,
    /// never of the recorder's own object.
    /// </summary>
    private sealed class Recorder : Component, ITriggerListener, ICollisionListener
    {
        public List<string> Events { get; } = [];

        public Vector3 ImpactVelocity { get; private set; }

        public Vector3 FirstNormal { get; private set; }

        public int ContactCount { get; private set; }

        public void OnTriggerEnter(Collider other) => Events.Add($"trigger enter {other.SceneObject.Name}");

        public void OnTriggerExit(Collider other) => Events.Add($"trigger exit {other.SceneObject.Name}");

        public void OnCollisionEnter(Collision collision)
        {
            Events.Add($"enter {collision.Collider.SceneObject.Name}");
            ImpactVelocity = collision.RelativeVelocity;
            ContactCount = collision.ContactCount;
            // Needs at least one contact point at enter; the normal and the other impact values
            // are overwritten by a later enter.
            FirstNormal = collision.GetContact(0).Normal;
        }

        public void OnCollisionStay(Collision collision)
        {
            // Stay can arrive on every step, so a repeat of the last entry is dropped: thirty
            // steps of rest leave one "stay ground". A stay after some other event is written
            // again.
            if (Events.Count == 0 || Events[^1] != $"stay {collision.Collider.SceneObject.Name}")
            {
                Events.Add($"stay {collision.Collider.SceneObject.Name}");
            }
        }

        public void OnCollisionExit(Collision collision) => Events.Add($"exit {collision.Collider.SceneObject.Name}");
    }

    /// <summary>Lets its frozen body go the moment something first touches it.</summary>
    private sealed class LetGoOnTouch : Component, IContactBeginListener
    {
        public string? TouchedBy { get; private set; }

        public void OnContactBegin(Collider self, Collider other)
        {
            TouchedBy = other.SceneObject.Name;
            GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>
    /// The truck's front starts at z = 1 and the cone's near face at 2.8, so at 0.2 m a step they
    /// meet after about 9 of the 20 steps. A freed 3 kg cone barely slows 9000 kg: 9000 * 10 / 9003
    /// is about 9.997 m/s. A cone that stays frozen acts as immovable and stops the truck, hence
    /// the range around zero.
    /// </summary>
    [Theory]
    [InlineData(true, 9.9f, 10f)]
    [InlineData(false, -0.1f, 0.1f)]
    public void A_body_freed_as_the_touch_begins_meets_the_impact_with_its_own_mass(bool letsGo, float lowestSpeed, float highestSpeed)
    {
        var world = new PhysicsFixture();
        var cone = world.Box("cone", new Vector3(0f, 0f, 3f), new Vector3(0.4f), mass: 3f);
        cone.UseGravity = false;
        cone.Constraints = RigidBodyConstraints.FreezeAll;
        // Without the listener nothing lifts the constraints, and the null carries through to the
        // last assertion, where no toucher is expected.
        var listener = letsGo ? cone.SceneObject.AddComponent<LetGoOnTouch>() : null;
        var truck = world.Box("truck", Vector3.Zero, new Vector3(2f), mass: 9000f);
        truck.UseGravity = false;
        truck.Velocity = new Vector3(0f, 0f, 10f);

        world.Step(20);

        Assert.InRange(truck.Velocity.Z, lowestSpeed, highestSpeed);
        Assert.Equal(letsGo ? "truck" : null, listener?.TouchedBy);
    }

    /// <summary>Switches its own collider off the moment something first touches it, as a snapped post would.</summary>
    private sealed class GiveWayOnTouch : Component, IContactBeginListener
    {
        public int Touches { get; private set; }

        public void OnContactBegin(Collider self, Collider other)
        {
            Touches++;
            self.Enabled = false;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_switched_off_as_the_touch_begins_takes_no_impact(bool postFirst)
    {
        // The order of making decides which side of the pair hears first.
        var world = new PhysicsFixture();
        // A local function, so the same post can be made either before or after the truck.
        BoxCollider MakePost() => world.Static<BoxCollider>("post", new Vector3(0f, 0f, 3f), c => c.Size = new Vector3(0.5f, 3f, 0.5f));
        var post = postFirst ? MakePost() : null;
        var truck = world.Box("truck", Vector3.Zero, new Vector3(2f), mass: 9000f);
        // Makes the post only if it was not made before the truck; this is the case that reverses
        // the order of the pair.
        post ??= MakePost();
        truck.UseGravity = false;
        truck.Velocity = new Vector3(0f, 0f, 10f);
        var listener = post.SceneObject.AddComponent<GiveWayOnTouch>();

        world.Step(30);

        Assert.Equal(1, listener.Touches);
        Assert.False(post.Enabled);
        // The speed must be untouched, since even a single step of contact with a static post
        // would take a visible part of the 10 m/s. In 30 steps the truck covers 6 m, so passing z
        // = 5 puts its centre well behind the post at z = 3.
        Assert.InRange(truck.Velocity.Z, 9.99f, 10.01f);
        Assert.True(truck.Transform.Position.Z > 5f, $"the truck stopped at {truck.Transform.Position.Z}");
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_to_both_sides()
    {
        var world = new PhysicsFixture();
        // The water spans z = 4 to 6. With a radius of 0.5 the ball enters at z = 3.5 and has left
        // by 6.5, well within the 10 m it travels in two seconds.
        var water = world.Static<BoxCollider>("water", new Vector3(0f, 0f, 5f), c => { c.Size = new Vector3(4f, 4f, 2f); c.IsTrigger = true; });
        var waterRecorder = water.SceneObject.AddComponent<Recorder>();
        var ball = world.Sphere("ball", Vector3.Zero, 0.5f);
        ball.UseGravity = false;
        var ballRecorder = ball.SceneObject.AddComponent<Recorder>();
        ball.Velocity = new Vector3(0f, 0f, 5f);

        world.StepSeconds(2f);

        Assert.Equal(["trigger enter ball", "trigger exit ball"], waterRecorder.Events);
        Assert.Equal(["trigger enter water", "trigger exit water"], ballRecorder.Events);
        // Reaching the full 5 m/s * 2 s shows that the trigger reported the ball without pushing
        // it.
        Assert.Equal(10f, ball.Position.Z, 1);
    }

    [Fact]
    public void A_trigger_on_a_kinematic_body_hears_a_static_collider()
    {
        var world = new PhysicsFixture();
        world.Static<BoxCollider>("post", new Vector3(0f, 0f, 3f), c => c.Size = Vector3.One);
        var sensorObject = world.Scene.CreateObject("sensor");
        sensorObject.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var sensor = sensorObject.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var recorder = sensorObject.AddComponent<Recorder>();

        // Moves the sensor 0.1 m per step from the origin to z = 6. It overlaps the post, which
        // spans 2.5 to 3.5, while its centre is between about 2 and 4, so both the entry and the
        // exit fall inside the loop. The target has to be set anew before each step.
        for (var i = 1; i <= 60; i++)
        {
            sensor.MovePosition(new Vector3(0f, 0f, i * 0.1f));
            world.Step();
        }

        Assert.Equal(["trigger enter post", "trigger exit post"], recorder.Events);
    }

    [Fact]
    public void A_collision_reports_enter_with_the_impact_velocity_then_stay_then_exit()
    {
        var world = new PhysicsFixture();
        world.Ground(layer: TestLayers.Road);
        var crate = world.Box("crate", new Vector3(0f, 2.5f, 0f), Vector3.One, 10f);
        var recorder = crate.SceneObject.AddComponent<Recorder>();

        world.StepSeconds(1.5f);
        Assert.Equal(["enter ground", "stay ground"], recorder.Events);
        // Falling 2 m gives about 6.3 m/s; the ground approaches the crate from below.
        Assert.InRange(recorder.ImpactVelocity.Y, 5.5f, 6.7f);
        // The crate lands flat, so its four bottom corners are the contact points, and the first
        // normal points up, from the ground towards the crate.
        Assert.Equal(4, recorder.ContactCount);
        Assert.Equal(1f, recorder.FirstNormal.Y, 3);

        // Lifting the crate by hand ends the contact, but the exit is only reported by the step
        // that follows. Clearing the velocity keeps leftover motion out of that step.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        crate.Velocity = Vector3.Zero;
        world.Step();
        Assert.Equal(["enter ground", "stay ground", "exit ground"], recorder.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_while_a_contact_lasts_hears_it_from_the_next_step(bool onTheGround)
    {
        var world = new PhysicsFixture();
        var ground = world.Ground();
        var crate = world.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        // Lets the contact begin and last before anyone listens, so the recorder added next must
        // hear no enter, only the stay and later the exit.
        world.Step(30);

        var recorder = (onTheGround ? ground.SceneObject : crate.SceneObject).AddComponent<Recorder>();
        var other = onTheGround ? "crate" : "ground";
        world.Step(2);
        Assert.Equal([$"stay {other}"], recorder.Events);

        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        world.Step();
        Assert.Equal([$"stay {other}", $"exit {other}"], recorder.Events);
    }

    [Fact]
    public void The_layer_table_and_the_detect_flag_stop_contacts()
    {
        var world = new PhysicsFixture();
        world.Ground(layer: TestLayers.Road);
        var ghost = world.Box("ghost", new Vector3(-2f, 1f, 0f), Vector3.One);
        ghost.SceneObject.Layer = TestLayers.AIVehicles;
        var phantom = world.Box("phantom", new Vector3(2f, 1f, 0f), Vector3.One);
        phantom.DetectCollisions = false;
        var solid = world.Box("solid", new Vector3(0f, 1f, 0f), Vector3.One);
        // Set after the bodies exist but before the first step. The pair is given as Road,
        // AIVehicles and read back the other way round at the end, which shows that the order of
        // the two layers does not matter.
        world.World.LayerCollisions.IgnoreLayerCollision(TestLayers.Road, TestLayers.AIVehicles);

        world.StepSeconds(1f);

        // One second of free fall from y = 1 ends near -3.9, well below the limit of -2, while the
        // solid box beside them proves that the ground does hold other bodies.
        Assert.True(ghost.Position.Y < -2f, "an ignored layer pair still collided");
        Assert.True(phantom.Position.Y < -2f, "a body without collision detection still collided");
        Assert.Equal(0.5f, solid.Position.Y, 1);
        Assert.True(world.World.LayerCollisions.GetIgnoreLayerCollision(TestLayers.AIVehicles, TestLayers.Road));
    }
}
