namespace Quellary.Engine.Scene;

/// <summary>What a <see cref="Singleton{T}"/> does when a second copy of its component wakes.</summary>
public enum SingletonPolicy
{
    /// <summary>The first copy stays the instance; later copies live on unreferenced.</summary>
    FirstWins,

    /// <summary>Each copy that claims becomes the instance.</summary>
    LastWins,

    /// <summary>The first copy stays the instance; a later copy destroys its scene object.</summary>
    DestroyLater,
}
