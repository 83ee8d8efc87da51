using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>A one-shot prop effect (dust, smoke, a flash): its children show while it plays, then hide again.</summary>
/// <remarks>Stands in for a particle emitter on props: it plays, stops and counts its plays.</remarks>
public sealed class PropEffect : Component
{
    private float _playedFor;

    /// <summary>Seconds one play lasts; 0 or less plays until stopped.</summary>
    public float Duration { get; set; } = 1.2f;

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>Destroy the object when a play ends (for copies made at a break).</summary>
    public bool DestroyWhenDone { get; set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _playedFor = 0f;
        ShowChildren(true);
    }

    public void Stop()
    {
        IsPlaying = false;
        ShowChildren(false);
    }

    /// <summary>Start playing as soon as the object exists (copies made from a template).</summary>
    public bool PlayOnStart { get; set; }

    protected override void Awake() => ShowChildren(false);

    protected override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || Duration <= 0f)
        {
            return;
        }
        _playedFor += Time.DeltaTime;
        var grow = 1f + _playedFor * 1.5f;
        // By index: a foreach over the read-only list would box its enumerator every frame of the play.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].LocalScale = new System.Numerics.Vector3(grow);
        }
        if (_playedFor < Duration)
        {
            return;
        }
        Stop();
        if (DestroyWhenDone)
        {
            SceneObject.Scene.Destroy(SceneObject);
        }
    }

    private void ShowChildren(bool shown)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(shown);
        }
    }
}
