using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

/// <summary>One pooled hit-spark effect.</summary>
public sealed class SparkData
{
    public SparkData(SceneObject InObj)
    {
        Obj = InObj;
    }

    public SceneObject Obj { get; }
}
