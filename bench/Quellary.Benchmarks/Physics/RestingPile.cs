using System.Numerics;
using Quellary.Engine;
using Quellary.Engine.Physics;

namespace Quellary.Benchmarks.Physics;

/// <summary>1 m boxes in columns of two, 1.5 m apart, resting on one static ground box: the solver's steady load.</summary>
public sealed class RestingPile
{
    public const float Spacing = 1.5f;
    public const float StepSeconds = 1f / 60f;

    private RestingPile(PhysicsWorld world, RigidBody[] boxes, float halfWidth)
    {
        World = world;
        Boxes = boxes;
        HalfWidth = halfWidth;
    }

    public PhysicsWorld World { get; }

    public RigidBody[] Boxes { get; }

    /// <summary>Half the side of the square the columns stand on, centred on the origin.</summary>
    public float HalfWidth { get; }

    public static RestingPile Build(int boxCount, int solverIterations)
    {
        var scene = new EngineContext().Scenes.LoadEmpty("resting-pile");
        var world = PhysicsWorld.Of(scene);
        world.SolverIterations = solverIterations;
        var material = new PhysicMaterial { Friction = 0.6f };
        var columns = (boxCount + 1) / 2;
        var side = (int)MathF.Ceiling(MathF.Sqrt(columns));
        var halfWidth = side * Spacing * 0.5f;
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f * halfWidth + 10f, 1f, 2f * halfWidth + 10f); c.Material = material; });
        var boxes = new RigidBody[boxCount];
        for (var i = 0; i < boxCount; i++)
        {
            var column = i / 2;
            var box = scene.CreateObject($"box{i}");
            box.Transform.Position = new Vector3(
                (column % side + 0.5f) * Spacing - halfWidth,
                0.5f + i % 2,
                (column / side + 0.5f) * Spacing - halfWidth);
            box.AddComponent<BoxCollider>(c => c.Material = material);
            boxes[i] = box.AddComponent<RigidBody>(b => b.Mass = 10f);
        }
        return new RestingPile(world, boxes, halfWidth);
    }

    public void Step(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            World.Step(StepSeconds);
        }
    }

    /// <summary>Fails loudly when the pile is not at rest, so a timing is never taken of a pile that fell over.</summary>
    public void EnsureAtRest()
    {
        for (var i = 0; i < Boxes.Length; i++)
        {
            var body = Boxes[i];
            var expected = 0.5f + i % 2;
            if (body.Velocity.Length() > 0.01f || MathF.Abs(body.Position.Y - expected) > 0.02f)
            {
                throw new InvalidOperationException($"Box {i} is not at rest: at {body.Position}, moving at {body.Velocity}.");
            }
        }
    }
}
