/*
 * Builds an engine context with one empty scene and offers two ways to advance it: Step drives the
 * physics world alone, while Loop runs whole frames. The shape helpers fill that same scene; Box
 * and Sphere add a RigidBody, whereas Ground and Static place bare colliders.
 */
using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;

namespace Quellary.Engine.Tests.Physics;

/// <summary>A scene with its physics world, stepped at the fixed rate without the rest of the frame.</summary>
public sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Context = new EngineContext();
        Scene = Context.Scenes.LoadEmpty("physics");
        // The world belongs to the scene, so the scene has to be loaded first.
        World = PhysicsWorld.Of(Scene);
        Loop = new EngineLoop(Context);
    }

    public EngineContext Context { get; }

    public Scene.Scene Scene { get; }

    public PhysicsWorld World { get; }

    public EngineLoop Loop { get; }

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            World.Step(GameTime.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Rounds to the nearest whole step, as a plain cast could lose one to float error. With steps
    /// of 0.02 s, 2 s gives 100.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / GameTime.FixedDeltaTime));

    public BoxCollider Ground(float top = 0f, float size = 40f, int layer = TestLayers.Default)
    {
        var ground = Scene.CreateObject("ground");
        ground.Layer = layer;
        // The slab is 1 m thick, so its centre lies half a metre below the requested top.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        return ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
    }

    public RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null)
    {
        var box = Scene.CreateObject(name);
        box.Transform.Position = position;
        box.Transform.Rotation = rotation ?? Quaternion.Identity;
        box.AddComponent<BoxCollider>(c => c.Size = size);
        return box.AddComponent<RigidBody>(b => b.Mass = mass);
    }

    public RigidBody Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var sphere = Scene.CreateObject(name);
        sphere.Transform.Position = position;
        sphere.AddComponent<SphereCollider>(c => c.Radius = radius);
        return sphere.AddComponent<RigidBody>(b => b.Mass = mass);
    }

    public T Static<T>(string name, Vector3 position, Action<T> configure, int layer = TestLayers.Default) where T : Collider, new()
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent(configure);
    }
}
