using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>A one-off effect of a breakable prop: where it plays, what it is, and whether it has played.</summary>
public sealed class UniqueEffects
{
    public bool hasPlayed { get; private set; }

    /// <summary>Where the effect's copy is placed.</summary>
    public Transform? effectTransform { get; set; }

    /// <summary>The template the copy is made from.</summary>
    public Prefab? playEffect { get; set; }

    public bool getPlayedStatus() => hasPlayed;

    public void setPlayedStatus() => hasPlayed = true;
}
