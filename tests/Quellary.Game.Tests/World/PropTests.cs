/*
 * Tests the behaviours of breakable and loose props, gibs and effects in a small world, without a
 * map. Breakable builds a lamp and Vehicle a moving truck; several tests then call OnTriggerEnter
 * by hand, so the result depends on tag and speed and not on a simulated hit. The loose prop test
 * lets the physics make the contact instead. Timed behaviour is checked by stepping a known number
 * of frames, at 60 to the second.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

public sealed class PropTests
{
    /// <summary>
    /// The effect that a breaking prop spawns. Tests find and count its copies in the scene by the
    /// name "Dust".
    /// </summary>
    private static readonly Prefab Dust = new("Dust", o => o.AddComponent<PropEffect>());

    /// <summary>
    /// Builds a root with a mesh and a trigger box, a kinematic child that breaking sets free, and
    /// a glow child listed for destruction. The root stands at z = 20, in front of a camera left at
    /// the origin.
    /// </summary>
    private static (CollisionDestroy Prop, RigidBody Part, SceneObject Glow) Breakable(WorldFixture world, int minVelocity = 5)
    {
        var root = world.Scene.CreateObject("Lamp");
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        root.AddComponent<MeshRenderer>();
        var part = world.Scene.CreateObject("Pole", root.Transform);
        var body = part.AddComponent<RigidBody>(b => b.IsKinematic = true);
        part.AddComponent<BoxCollider>();
        var glow = world.Scene.CreateObject("Glow", root.Transform);
        var prop = root.AddComponent<CollisionDestroy>(c =>
        {
            c.minVelocityToDestroy = minVelocity;
            c.destroyObjects.Add(glow);
            c.effects.Add(new UniqueEffects { effectTransform = part.Transform, playEffect = Dust });
        });
        root.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        return (prop, body, glow);
    }

    /// <summary>
    /// Returns the collider that a test hands to OnTriggerEnter. The truck stands at x = 50, well
    /// away from the lamp, so the physics doesn't cause a contact of its own.
    /// </summary>
    private static Collider Vehicle(WorldFixture world, string tag, float speed)
    {
        var truck = world.Scene.CreateObject("Truck");
        truck.Tag = tag;
        truck.Transform.Position = new Vector3(50f, 0f, 0f);
        var body = truck.AddComponent<RigidBody>(b => b.UseGravity = false);
        var collider = truck.AddComponent<BoxCollider>();
        // Bodies take their colliders at the first physics step, which a 60 Hz frame may not hold.
        world.Step(3);
        // Set after the steps, so the body has exactly this speed when the test calls the trigger
        // next.
        body.Velocity = new Vector3(speed, 0f, 0f);
        return collider;
    }

    [Theory]
    [InlineData(GameTags.Player, 5f, false)]
    [InlineData(GameTags.Player, 5.5f, true)]
    [InlineData("Untagged", 20f, false)]
    public void Only_the_truck_faster_than_the_limit_breaks_a_prop(string tag, float speed, bool breaks)
    {
        using var world = new WorldFixture();
        var (prop, part, _) = Breakable(world);
        var hitter = Vehicle(world, tag, speed);
        prop.OnTriggerEnter(hitter);
        Assert.Equal(breaks, prop.IsBroken);
        Assert.Equal(!breaks, part.IsKinematic);
        Assert.Equal(breaks, CollisionDestroy.playNow);
    }

    [Fact]
    public void A_broken_prop_plays_each_effect_once_and_locks_after_two_and_a_half_seconds()
    {
        using var world = new WorldFixture();
        var (prop, part, glow) = Breakable(world);
        var truck = Vehicle(world, GameTags.Player, 10f);
        prop.OnTriggerEnter(truck);
        world.Step();
        // A second contact with the already broken prop must not spawn a second effect, which the
        // count of one below proves.
        prop.OnTriggerEnter(truck);
        world.Step();
        Assert.Single(world.Scene.Objects, o => o.Name == "Dust" && !o.IsDestroyed);
        Assert.True(glow.IsDestroyed);
        Assert.False(prop.SceneObject.GetComponent<Collider>()!.IsTrigger);
        // 42 frames have now passed since the hit, about 0.7 s: the prop has changed layer but
        // isn't locked yet.
        world.Step(40);
        Assert.Equal(GameLayers.BrokenProps, prop.SceneObject.Layer);
        Assert.Equal(GameLayers.BrokenProps, part.SceneObject.Layer);
        // Brings the total to 162 frames, or 2.7 s, just past the two and a half seconds after
        // which the colliders go and the part is kinematic again.
        world.Step(120);
        Assert.Null(part.SceneObject.GetComponent<Collider>());
        Assert.Null(prop.SceneObject.GetComponent<Collider>());
        Assert.True(part.IsKinematic);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Props_leaving_the_view_drop_collisions_until_any_prop_has_broken(bool anyBroken, bool keepsDetection)
    {
        using var world = new WorldFixture();
        var camera = world.Scene.CreateObject("Camera");
        camera.AddComponent<Camera>(c => c.IsMain = true);
        var (prop, part, glow) = Breakable(world);
        world.Step();
        Assert.True(prop.SceneObject.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.True(glow.ActiveSelf);
        // A static flag shared by all props, set here directly to stand for a break elsewhere. It
        // is set after the first step, so both rows begin from the same visible state.
        CollisionDestroy.playNow = anyBroken;
        // Turns the camera its back on the lamp. The glow goes off in both rows; only the
        // collision detection depends on the flag.
        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        world.Step();
        Assert.Equal(keepsDetection, part.DetectCollisions);
        Assert.False(glow.ActiveSelf);
    }

    [Theory]
    [InlineData("AIVehicle", false)]
    [InlineData(GameTags.Player, true)]
    public void A_loose_prop_falls_only_when_the_truck_touches_it(string tag, bool falls)
    {
        using var world = new WorldFixture();
        var cone = world.Scene.CreateObject("Cone");
        cone.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = cone.AddComponent<RigidBody>(b =>
        {
            // Without gravity and with all axes frozen, the cone can change these settings only
            // through UnfreezeOnCollision, so they show whether it fired.
            b.UseGravity = false;
            b.Constraints = RigidBodyConstraints.FreezeAll;
        });
        cone.AddComponent<BoxCollider>();
        var loose = cone.AddComponent<UnfreezeOnCollision>();
        var car = world.Scene.CreateObject("Car");
        car.Tag = tag;
        // The car's front is at x = -2, and 30 frames at 8 m/s carry it up to 4 m, enough to reach
        // the cone at the origin.
        car.Transform.Position = new Vector3(-3f, 2f, 0f);
        var carBody = car.AddComponent<RigidBody>(b => b.UseGravity = false);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 1f));
        // Gives the bodies a frame before the car is set moving.
        world.Step();
        carBody.Velocity = new Vector3(8f, 0f, 0f);
        world.Step(30);
        Assert.Equal(falls, loose.HasTriggered);
        Assert.Equal(falls, body.UseGravity);
        Assert.Equal(falls ? RigidBodyConstraints.None : RigidBodyConstraints.FreezeAll, body.Constraints);
    }

    [Fact]
    public void The_unfreeze_manager_hides_and_shows_every_loose_prop()
    {
        using var world = new WorldFixture();
        var root = world.Scene.CreateObject("Props");
        for (var i = 0; i < 3; i++)
        {
            var prop = world.Scene.CreateObject("Bin", root.Transform);
            prop.AddComponent<MeshRenderer>();
            prop.AddComponent<UnfreezeOnCollision>();
        }
        var manager = root.AddComponent<UnfreezeManager>();
        // Called after the three bins exist, as the manager's array is checked against them
        // straight away.
        manager.PopulateList();
        Assert.Same(manager, UnfreezeManager.Instance);
        Assert.Equal(3, manager.UnfreezeRigidbodies.Length);
        manager.HideAllPhysicalObjects();
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
        manager.ShowAllPhysicalObjects();
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_gib_swaps_the_object_for_debris_and_back()
    {
        using var world = new WorldFixture();
        var holder = world.Scene.CreateObject("Crate");
        var body = holder.AddComponent<RigidBody>();
        var original = world.Scene.CreateObject("Intact", holder.Transform);
        var smoke = world.Scene.CreateObject("Smoke").AddComponent<PropEffect>();
        // The template, the intact object and the smoke are set in the callback, before
        // SmashObject needs them.
        var gib = holder.AddComponent<GibHandler>(g =>
        {
            g.GibTemplate = new Prefab("Planks", o => o.AddComponent<GibPhysicsHandler>());
            g.OriginalObject = original;
            g.Smoke = smoke;
        });
        gib.SmashObject();
        Assert.True(gib.IsSmashed && body.IsKinematic && smoke.IsPlaying && !original.ActiveSelf);
        Assert.Same(holder.Transform, gib.GibObject!.Transform.Parent);
        // Keeps a reference to the debris, so that its destruction can still be checked after the
        // repair.
        var debris = gib.GibObject;
        gib.RepairObject();
        world.Step();
        Assert.True(debris.IsDestroyed);
        Assert.False(gib.IsSmashed || body.IsKinematic || smoke.IsPlaying);
        Assert.True(original.ActiveSelf);
    }

    [Fact]
    public void Gib_debris_takes_its_planks_with_it()
    {
        using var world = new WorldFixture();
        var debris = world.Scene.CreateObject("Debris");
        var handler = debris.AddComponent<GibPhysicsHandler>();
        // The plank is not a child of the debris, so it can only be destroyed through the
        // handler's list and not along with its parent.
        var plank = world.Scene.CreateObject("Plank");
        handler.Planks!.Add(plank);
        world.Scene.Destroy(debris);
        world.Step();
        Assert.True(plank.IsDestroyed);
        Assert.Null(handler.Planks);
    }

    [Fact]
    public void A_playing_effect_grows_its_children_and_allocates_nothing_frame_by_frame()
    {
        using var world = new WorldFixture();
        var effect = world.Scene.CreateObject("Dust").AddComponent<PropEffect>(e => e.Duration = 10f);
        var puffs = Enumerable.Range(0, 3).Select(i => world.Scene.CreateObject("Puff" + i, effect.Transform)).ToArray();
        effect.Play();
        // Two frames run before the measurement, so that allocations made on starting up don't
        // count against the steady state.
        world.Step(2);

        // The counter covers this thread only, so work on other threads can't disturb the exact
        // zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(puffs, p => Assert.True(p.ActiveSelf && p.Transform.LocalScale.X > 2f, $"{p.Name} at scale {p.Transform.LocalScale.X}"));
    }

    [Fact]
    public void The_explosion_replays_every_two_seconds()
    {
        using var world = new WorldFixture();
        var explosion = world.Scene.CreateObject("Explosion").AddComponent<PropEffect>();
        world.Scene.CreateObject("Resetter").AddComponent<ResetExplosion>();
        // Five seconds contain the marks at 2 s and 4 s but not the one at 6 s, hence two plays.
        world.Step(60 * 5);
        Assert.Equal(2, explosion.PlayCount);
    }
}
