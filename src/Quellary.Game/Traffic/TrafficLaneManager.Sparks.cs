using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>Spark effects reused round-robin.</summary>
    public const int SparkPoolSize = 5;

    public Prefab? HitParticle { get; set; }

    public List<SparkData> SparkPool { get; } = [];

    /// <summary>The next spark to use.</summary>
    public int SparkID { get; private set; }

    /// <summary>Impacts that threw sparks since the level was built.</summary>
    public int TotalSparks { get; private set; }

    /// <summary>Horns sounded since the level was built.</summary>
    public int TotalHorns { get; private set; }

    public void CreateSparkPool()
    {
        if (HitParticle is null)
        {
            return;
        }
        for (var i = 0; i < SparkPoolSize; i++)
        {
            var spark = SceneObject.Scene.Instantiate(HitParticle, Transform);
            spark.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            SparkPool.Add(new SparkData(spark));
        }
    }

    /// <summary>Throws the next pooled spark at a point; a sixth within one round restarts the oldest.</summary>
    public void ActivateSparkAt(Vector3 InPos)
    {
        TotalSparks++;
        if (SparkPool.Count == 0)
        {
            return;
        }
        var spark = SparkPool[SparkID];
        spark.Obj.Transform.Position = InPos;
        spark.Particle?.Play(withChildren: true);
        SparkID = (SparkID + 1) % SparkPoolSize;
    }
}
