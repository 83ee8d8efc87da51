namespace Quellary.Engine.Scene;

/// <summary>The one static instance of a manager component, claimed as it wakes and let go as it is destroyed.</summary>
/// <remarks>A scene's teardown destroys every component, so it also clears every instance; tests rely on that.</remarks>
public sealed class Singleton<T>
    where T : Component
{
    private readonly SingletonPolicy _policy;

    public Singleton(SingletonPolicy policy)
    {
        _policy = policy;
    }

    /// <summary>The copy that holds the instance, or null when none does.</summary>
    public T? Instance { get; private set; }

    /// <summary>Offers a copy as the instance; true when it is the instance afterwards.</summary>
    /// <remarks>Under <see cref="SingletonPolicy.DestroyLater"/> a refused copy has already asked for its object to be destroyed.</remarks>
    public bool Claim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (Instance is null || _policy == SingletonPolicy.LastWins)
        {
            Instance = candidate;
            return true;
        }
        if (Instance == candidate)
        {
            return true;
        }
        if (_policy == SingletonPolicy.DestroyLater)
        {
            candidate.SceneObject.Scene.Destroy(candidate.SceneObject);
        }
        return false;
    }

    /// <summary>Clears the instance if it is this copy; true when it was.</summary>
    public bool Release(T candidate)
    {
        if (Instance != candidate)
        {
            return false;
        }
        Instance = null;
        return true;
    }
}
