using System.Numerics;

namespace Quellary.Engine.Tests.Physics;

/// <summary>Reserving the world for its scene means streaming the scene's bodies in later grows no physics array.</summary>
public class ReserveForSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stepping_a_streamed_in_cell_of_boxes_allocates_only_without_the_reserve(bool reserve)
    {
        // The same run once before, so the measured one times no first-call work of the runtime.
        Run(reserve);

        var allocated = Run(reserve);

        Assert.True(reserve ? allocated == 0 : allocated > 0, $"{allocated} bytes over the first steps after streaming in");
    }

    /// <summary>A cell of 300 boxes (and two long walls) waits inactive, is reserved for or not, streams in and is stepped.</summary>
    private static long Run(bool reserve)
    {
        var physics = new PhysicsFixture();
        physics.Ground(size: 200f);
        var cell = physics.Scene.CreateObject("cell");
        cell.SetActive(false);
        for (var i = 0; i < 300; i++)
        {
            var box = physics.Box("box" + i, new Vector3((i % 20) * 3f - 30f, 0.5f, (i / 20) * 3f - 22f), Vector3.One);
            box.Transform.SetParent(cell.Transform);
        }
        foreach (var x in new[] { -40f, 40f })
        {
            var wall = physics.Static<Engine.Physics.BoxCollider>("wall", new Vector3(x, 1f, 0f), c => c.Size = new Vector3(1f, 2f, 90f));
            wall.Transform.SetParent(cell.Transform);
        }
        if (reserve)
        {
            physics.World.ReserveForScene();
        }
        cell.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        physics.Step(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(302 + 1, physics.World.Colliders.Count);
        Assert.All(physics.World.Bodies, b => Assert.InRange(b.Velocity.Length(), 0f, 0.5f));
        return allocated;
    }
}
