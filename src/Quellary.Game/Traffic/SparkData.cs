using Quellary.Engine.Particles;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>One pooled hit-spark effect, stopped until an impact plays it.</summary>
public sealed class SparkData
{
    public SparkData(SceneObject InObj)
    {
        Obj = InObj;
        Particle = InObj.GetComponent<ParticleEmitter>();
        Particle?.Stop(withChildren: true);
    }

    public SceneObject Obj { get; }

    public ParticleEmitter? Particle { get; }
}
