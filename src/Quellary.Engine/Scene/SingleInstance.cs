namespace Quellary.Engine.Scene;

/// <summary>The rule of managers that exist once: the first instance stays, a later one destroys its own object.</summary>
public static class SingleInstance
{
    /// <summary>Makes <paramref name="candidate"/> the instance unless a live one exists; a later copy destroys its object.</summary>
    /// <returns>True when <paramref name="candidate"/> is the instance.</returns>
    public static bool KeepFirst<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance is not null && !ReferenceEquals(instance, candidate) && instance.Stage != LifeStage.Destroyed)
        {
            candidate.SceneObject.Scene.Destroy(candidate.SceneObject);
            return false;
        }
        instance = candidate;
        return true;
    }

    /// <summary>Clears the instance when <paramref name="leaving"/> is it; returns whether it was.</summary>
    public static bool Release<T>(ref T? instance, T leaving) where T : Component
    {
        if (!ReferenceEquals(instance, leaving))
        {
            return false;
        }
        instance = null;
        return true;
    }
}
