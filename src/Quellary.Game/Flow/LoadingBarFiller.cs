using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>Fills the loading screen's bar over the real time a level takes to enter.</summary>
public sealed class LoadingBarFiller : Component
{
    /// <summary>Real seconds a level entry usually takes; the bar is full then.</summary>
    public float ExpectedSeconds { get; set; } = 0.75f;

    public ProgressBar? Bar { get; set; }

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Bar?.SetValue(0f, false);
    }

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Bar?.SetValue(MathF.Min(1f, _elapsed / ExpectedSeconds), false);
    }
}
