/*
 * Checks when a TreeSnap gives way and what becomes of the felled tree. Hit builds the ground, a
 * baked batch, the trunk and the truck, sets the truck moving and runs one second before handing
 * back the tree, batch and body. One test compares the outcomes by tag and speed; the other keeps
 * stepping until the fallen tree has locked.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Game.Content;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

/// <summary>A tree on a small patch of ground, hit by a tagged box at a chosen speed.</summary>
public sealed class TreeSnapTests
{
    private static (TreeSnap Tree, MeshData Batch, RigidBody Truck) Hit(WorldFixture world, string tag, float speed)
    {
        var ground = world.Scene.CreateObject("Ground");
        ground.Layer = GameLayers.Terrain;
        // The box is 1 high, so its centre at -0.5 puts the top face at y = 0, where the tree's
        // foot is.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(80f, 1f, 80f));
        var builder = new MeshBuilder();
        // This cone goes into the batch before the tree, so its vertices come first; the test
        // reads positions 0 and 1 to see that folding the tree leaves its neighbour alone.
        builder.AddFrustum(new Vector3(0f, 0f, 30f), 1f, 0f, 2f, 6, Color.White);
        var span = MapBuilder.AddTree(builder, new Vector3(0f, 0f, 10f), 9f, 3);
        var batch = builder.Build().Single();
        var trunk = world.Scene.CreateObject("Tree");
        trunk.Layer = GameLayers.Buildings;
        trunk.Transform.Position = new Vector3(0f, 1.5f, 10f);
        trunk.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 3f, 0.5f));
        var tree = trunk.AddComponent<TreeSnap>(t =>
        {
            t.BasePoint = new Vector3(0f, 0f, 10f);
            t.Height = 9f;
            t.Seed = 3;
            // The span ties the trunk to its vertices in the batch; base point, height and seed
            // repeat the values given to AddTree above.
            t.NearSpan = span;
        });
        var truck = world.Scene.CreateObject("Truck");
        truck.Tag = tag;
        truck.Transform.Position = new Vector3(0f, 1.5f, 4f);
        var body = truck.AddComponent<RigidBody>(b =>
        {
            b.Mass = 9000f;
            // Without gravity the truck box hovers, its underside at 0.5, so rubbing on the ground
            // cannot blur the speed check.
            b.UseGravity = false;
        });
        truck.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 2f, 7f));
        world.Step(3);
        // The truck's front is at z = 7.5 and the trunk's face at 9.75. Even at 4 m/s that gap of
        // 2.25 takes under 0.6 s, so the hit falls within the 60 frames.
        body.Velocity = new Vector3(0f, 0f, speed);
        world.Step(60);
        return (tree, batch, body);
    }

    /// <summary>
    /// The 4 and 7 m/s rows bracket the speed limit; the untagged row is fast enough and shows that
    /// the tag matters as well.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Player, 4f, false)]
    [InlineData(GameTags.Player, 7f, true)]
    [InlineData(GameTags.Player, 25f, true)]
    [InlineData("Untagged", 25f, false)]
    public void Only_the_truck_faster_than_the_limit_snaps_a_tree_and_then_keeps_its_speed(string tag, float speed, bool snaps)
    {
        using var world = new WorldFixture();
        var (tree, batch, truck) = Hit(world, tag, speed);

        Assert.Equal(snaps, tree.IsSnapped);
        Assert.Equal(!snaps, tree.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(snaps, tree.NearSpan!.IsCollapsed);
        var (_, first) = tree.NearSpan.Places.Single();
        var treeVertices = batch.Positions.AsSpan(first, tree.NearSpan.Count).ToArray();
        // A collapsed span has its vertices all on one point, while a standing tree has at least
        // one that differs from the first.
        Assert.Equal(snaps, treeVertices.All(p => p == treeVertices[0]));
        // The cone baked beside the tree stays whole.
        Assert.NotEqual(batch.Positions[0], batch.Positions[1]);
        if (snaps)
        {
            Assert.InRange(truck.Velocity.Z, speed * 0.99f, speed * 1.01f);
            Assert.NotNull(tree.Felled);
        }
        else
        {
            Assert.True(truck.Velocity.Z < 1f, $"the truck went on at {truck.Velocity.Z} m/s through a tree that held");
            Assert.Null(tree.Felled);
        }
    }

    [Fact]
    public void A_felled_tree_topples_the_way_the_truck_went_lands_and_then_lies_still_without_a_body()
    {
        using var world = new WorldFixture();
        var (tree, _, _) = Hit(world, GameTags.Player, 15f);
        var felled = tree.Felled!;

        // LockAfter is in seconds, hence the factor 60; the 10 extra frames are a margin on top of
        // those Hit has already run.
        world.Step((int)(FelledTree.LockAfter * 60f) + 10);

        // An upright trunk gives (0, 1, 0) and one lying along the hit gives (0, 0, 1). A Z above
        // 0.8 means within about 37 degrees of +Z.
        var up = Vector3.Transform(Vector3.UnitY, felled.Transform.Rotation);
        Assert.True(up.Z > 0.8f, $"the felled tree's trunk points {up}, not along the hit (+Z)");
        Assert.True(felled.HasLanded);
        Assert.True(felled.IsLocked);
        Assert.Null(felled.GetComponent<RigidBody>());
        Assert.Null(felled.GetComponent<Collider>());
        Assert.InRange(felled.Transform.Position.Y, -0.5f, 1f);
    }
}
