namespace Quellary.Engine.Scene;

/// <summary>A background scene load in progress.</summary>
public sealed class SceneLoad
{
    private readonly IEnumerator<float> _steps;

    internal SceneLoad(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        _steps = steps;
    }

    public Scene Scene { get; }

    /// <summary>0 to 1; 1 once the scene is built.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Runs one build step; returns true once the build has finished.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return true;
        }
        if (_steps.MoveNext())
        {
            Progress = Math.Clamp(_steps.Current, Progress, 0.99f);
            return false;
        }
        Progress = 1f;
        IsDone = true;
        return true;
    }
}
