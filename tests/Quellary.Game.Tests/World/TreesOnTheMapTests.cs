/*
 * Drives the real truck into trees of map 0 to check that a fast hit fells a tree and a slow one
 * is stopped by it. ReachableTree picks a tree and a start point with a clear run, Heading aims
 * the truck, and DrivingGame launches and steps it. The fast test then follows the tree through
 * its stages: snapped, folded out of the baked meshes, counted in the state dump, landed and
 * locked.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine.Physics;
using Quellary.Game.Content;
using Quellary.Game.Diagnostics;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.World;

namespace Quellary.Game.Tests.World;

/// <summary>The fire engine driven into the trees of map 0, fast and slow.</summary>
public sealed class TreesOnTheMapTests : IDisposable
{
    private const int Ground = (1 << GameLayers.Terrain) | (1 << GameLayers.Road);
    /// <summary>
    /// Terrain is included so that a rise in the ground between the start and the tree blocks the
    /// sight line just as a building does.
    /// </summary>
    private const int Obstacles = (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain) | (1 << GameLayers.Default);

    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Fact]
    public void A_truck_at_speed_snaps_a_tree_keeps_most_of_its_speed_and_the_tree_falls_out_of_its_baked_cells()
    {
        var (tree, start) = ReachableTree(14f);
        _driving.Launch(start, Heading(tree, start), 20f, throttle: true);
        var before = DrivingGame.Truck.CarScript!.GetSpeed();
        // Stops at the frame of the snap, so the later steps count from there. The limit of 90
        // frames is 1.5 s, in which 20 m/s covers 30 m, about twice the 14 m run-up.
        for (var frame = 0; frame < 90 && !tree.IsSnapped; frame++)
        {
            _driving.Game.Step();
        }
        Assert.True(tree.IsSnapped, $"the tree at {tree.BasePoint} stands; the truck is at {DrivingGame.TruckPosition}");
        Assert.False(tree.GetComponent<BoxCollider>()!.Enabled);

        _driving.Game.Step(15);
        var after = DrivingGame.Truck.CarScript.GetSpeed();
        Assert.True(after > 0.8f * before, $"{after} m/s after the tree, {before} m/s before");
        // This has to be checked before the long step below, since a locked tree has given up its
        // body.
        Assert.NotNull(tree.Felled?.Body);
        // A map tree is baked into a near and a far mesh, and a span can have several places; one
        // left unfolded would still show a standing tree.
        foreach (var span in new[] { tree.NearSpan!, tree.FarSpan! })
        {
            Assert.NotEmpty(span.Places);
            foreach (var (mesh, first) in span.Places)
            {
                var folded = mesh.Positions.AsSpan(first, span.Count).ToArray();
                Assert.All(folded, p => Assert.Equal(folded[0], p));
            }
        }
        using var dump = JsonDocument.Parse(StateDump.ToJson(_driving.Game.Context));
        Assert.Equal(1, dump.RootElement.GetProperty("props").GetProperty("felled").GetInt32());

        _driving.Game.Step((int)(FelledTree.LockAfter * 60f));
        Assert.True(tree.Felled!.HasLanded, "the felled tree never came down");
        Assert.True(tree.Felled.IsLocked);
        var lying = tree.Felled.Transform.Position;
        // Cast from 20 above to 20 below the trunk, with a mask that leaves out the Buildings
        // layer, so that other trees are not taken for the floor.
        Assert.True(PhysicsWorld.Of(_driving.Game.Scene).Raycast(lying + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var floor, 40f, Ground));
        Assert.True(MathF.Abs(lying.Y - floor.Point.Y) < 1.5f, $"the felled tree lies at {lying}, the ground below it at {floor.Point.Y}");
        Assert.True(Vector3.Distance(lying, tree.BasePoint) < tree.Height, $"the felled tree lies at {lying}, {Vector3.Distance(lying, tree.BasePoint)} m from its foot");
    }

    [Fact]
    public void A_truck_creeping_into_a_tree_stops_against_it_and_the_tree_stands()
    {
        var (tree, start) = ReachableTree(7f);
        _driving.Launch(start, Heading(tree, start), 3f, throttle: false);

        // 150 frames are 2.5 s, enough for 7.5 m at 3 m/s. The start is 7 m off and measured to
        // the truck's position, so its front arrives sooner.
        _driving.Game.Step(150);

        Assert.False(tree.IsSnapped);
        Assert.True(tree.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(tree.NearSpan!.IsCollapsed);
        var gap = Vector3.Distance(DrivingGame.TruckPosition with { Y = 0f }, tree.BasePoint with { Y = 0f });
        Assert.True(gap < 6f, $"the truck ended {gap} m from the tree: it never reached it");
        Assert.True(DrivingGame.Truck.CarScript!.GetSpeed() < 1f);
    }

    /// <summary>
    /// Height is dropped before normalising, which keeps the heading level and of unit length; the
    /// start must not lie straight above or below the foot.
    /// </summary>
    private static Vector3 Heading(TreeSnap tree, Vector3 start) => Vector3.Normalize((tree.BasePoint - start) with { Y = 0f });

    /// <summary>The tree nearest the spawn that the truck can reach over open ground from <paramref name="distance"/> away.</summary>
    private (TreeSnap Tree, Vector3 Start) ReachableTree(float distance)
    {
        var physics = PhysicsWorld.Of(_driving.Game.Scene);
        var spawn = DrivingGame.SpawnPosition;
        // Trees whose collider is off, as it is once snapped, are passed over. Squared distance
        // sorts the same way as distance.
        var trees = _driving.Game.Scene.Objects
            .Select(o => o.GetComponent<TreeSnap>())
            .OfType<TreeSnap>()
            .Where(t => t.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true })
            .OrderBy(t => Vector3.DistanceSquared(t.BasePoint, spawn));
        var eye = new Vector3(0f, 1.2f, 0f);
        foreach (var tree in trees)
        {
            // Eight starts on a circle, 45 degrees apart: i = 0 lies towards +Z of the tree and i
            // = 2 towards +X.
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var start = tree.BasePoint + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
                // The start needs ground under it within 1 m of the height of the tree's foot, so
                // the run is nearly level.
                if (!physics.Raycast(start + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var ground, 60f, Ground)
                    || MathF.Abs(ground.Point.Y - tree.BasePoint.Y) > 1f)
                {
                    continue;
                }
                var toTree = tree.Transform.Position - (ground.Point + eye);
                // The first thing on the sight line must be this very tree. A sphere of radius 2
                // then checks the width of the lane; its sweep ends 3 m short, so its front stays
                // 1 m clear of the trunk's centre and does not report the tree itself.
                if (physics.Raycast(ground.Point + eye, Vector3.Normalize(toTree), out var hit, toTree.Length() + 1f, Obstacles)
                    && hit.Collider.SceneObject == tree.SceneObject
                    && !physics.SphereCast(ground.Point + eye * 2f, 2f, Vector3.Normalize(toTree), out _, toTree.Length() - 3f, 1 << GameLayers.Buildings))
                {
                    return (tree, ground.Point);
                }
            }
        }
        throw new InvalidOperationException("no tree on map 0 can be reached over level ground");
    }
}
