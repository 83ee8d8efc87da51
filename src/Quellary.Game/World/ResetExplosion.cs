using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Replays the effect of the object named "Explosion" every 2 seconds of game time.</summary>
public sealed class ResetExplosion : Component
{
    public const float Interval = 2f;

    public PropEffect? Explosion { get; private set; }

    public float TimeElapsed { get; private set; }

    protected override void Start() => Explosion = SceneObject.Scene.Find("Explosion")?.GetComponent<PropEffect>();

    protected override void Update()
    {
        TimeElapsed += Time.DeltaTime;
        if (TimeElapsed > Interval)
        {
            TimeElapsed = 0f;
            Explosion?.Play();
        }
    }
}
