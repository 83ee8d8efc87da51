/*
 * Changes a static collider after the world has already stepped with it, then checks that a
 * raycast or a falling body meets it at its new place. The Changes table lists ways to alter the
 * collider, its own transform or its parent, and one shared test runs them. Stepping before the
 * change matters, since only then could an outdated shape be left over.
 */
using System.Numerics;
using Quellary.Engine.Physics;

namespace Quellary.Engine.Tests.Physics;

/// <summary>Still colliders are refreshed only when something about them changed; every kind of change must still be seen.</summary>
public class ShapeRefreshTests
{
    /// <summary>
    /// Each change makes the wall cover x = 10 and keeps its top at y = 1. Growing the size to 22
    /// or scaling the parent by 11 both reach x = 11.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider, Scene.SceneObject>> Changes => new()
    {
        { "the collider's own transform moved", (_, obj) => obj.Transform.Position = new Vector3(10f, 0f, 0f) },
        { "its parent moved", (_, obj) => obj.Transform.Parent!.Position = new Vector3(10f, 0f, 0f) },
        { "its size grew", (box, _) => box.Size = new Vector3(22f, 2f, 2f) },
        { "its centre moved", (box, _) => box.Center = new Vector3(10f, 0f, 0f) },
        { "its parent was scaled", (_, obj) => obj.Transform.Parent!.LocalScale = new Vector3(11f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_collider_changed_between_steps_is_found_where_it_now_is(string label, Action<BoxCollider, Scene.SceneObject> change)
    {
        var world = new PhysicsFixture();
        var parent = world.Scene.CreateObject("parent");
        var obj = world.Scene.CreateObject("wall", parent.Transform);
        var box = obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
        world.Step(3);
        // The ray must miss first, as the wall only spans x = -1 to 1; otherwise the later hit
        // would prove nothing.
        Assert.False(world.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _, 10f), label);

        change(box, obj);
        world.Step();

        Assert.True(world.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), label);
        // From y = 5 down to the top at y = 1.
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_dropped_onto_a_static_box_moved_under_it_lands_on_it()
    {
        var world = new PhysicsFixture();
        var floor = world.Static<BoxCollider>("floor", new Vector3(20f, -0.5f, 0f), c => c.Size = new Vector3(4f, 1f, 4f));
        var body = world.Box("crate", new Vector3(0f, 1f, 0f), Vector3.One);
        world.Step(2);

        // The crate is already falling with nothing below it, so only a floor seen at its new
        // place can stop it, with its centre 0.5 above the floor's top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        world.StepSeconds(2f);

        Assert.InRange(body.Position.Y, 0.48f, 0.52f);
    }
}
