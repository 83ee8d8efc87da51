using System.Numerics;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Engine.Tests.Scenes;

namespace Quellary.Engine.Tests.Particles;

/// <summary>An empty scene stepped a frame at a time, with helpers for emitters and a box to hit.</summary>
internal sealed class ParticleScene
{
    public const float Frame = 1f / 60f;

    public TestWorld World { get; } = new();

    public Scene.Scene Scene => World.Scene;

    public ParticleSimulation Simulation => ParticleSimulation.Of(Scene);

    /// <summary>An emitter with long-lived, still particles unless configured otherwise: counts then show what was emitted.</summary>
    public ParticleEmitter Emitter(Action<ParticleEmitter> configure, Vector3? position = null, Transform? parent = null, string name = "emitter")
    {
        var sceneObject = Scene.CreateObject(name, parent);
        sceneObject.Transform.Position = position ?? Vector3.Zero;
        return sceneObject.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 7;
            e.StartLifetime = 100f;
            e.StartSpeed = 0f;
            e.Capacity = 10_000;
            configure(e);
        });
    }

    public BoxCollider Box(Vector3 centre, Vector3 size, int layer)
    {
        var box = Scene.CreateObject("box");
        box.Layer = layer;
        box.Transform.Position = centre;
        return box.AddComponent<BoxCollider>(c => c.Size = size);
    }

    public void Seconds(float seconds) => World.Step((int)MathF.Round(seconds / Frame), Frame);
}
