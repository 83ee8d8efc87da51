using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>Animates a value from a start to an end over <see cref="Duration"/>; it runs only while enabled.</summary>
public abstract class Tweener : Component
{
    private float _direction = 1f;

    /// <summary>Seconds from beginning to end.</summary>
    public float Duration { get; set; } = 1f;

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    /// <summary>Runs on real time by default, so HUD flashes keep going while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Progress from 0 (beginning) to 1 (end).</summary>
    public float Factor { get; private set; }

    /// <summary>True while playing towards the end, false while playing back.</summary>
    public bool IsForward => _direction > 0f;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> tween reaches its end.</summary>
    public event Action? Finished;

    /// <summary>Enables the tween and plays it towards the end from where it is.</summary>
    public void PlayForward() => Play(1f);

    /// <summary>Enables the tween and plays it back towards the beginning from where it is.</summary>
    public void PlayReverse() => Play(-1f);

    /// <summary>Jumps to the beginning of the direction of play and applies it.</summary>
    public void ResetToBeginning()
    {
        Factor = _direction > 0f ? 0f : 1f;
        Apply(Factor);
    }

    /// <summary>Sets the progress and applies it at once.</summary>
    public void Sample(float factor)
    {
        Factor = Math.Clamp(factor, 0f, 1f);
        Apply(Factor);
    }

    protected internal override void Start() => Apply(Factor);

    protected internal override void Update()
    {
        var delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var step = Duration > 0f ? delta / Duration : 1f;
        var factor = Factor + step * _direction;
        var finished = false;
        switch (Style)
        {
            case TweenStyle.Once:
                finished = _direction > 0f ? factor >= 1f : factor <= 0f;
                factor = Math.Clamp(factor, 0f, 1f);
                break;
            case TweenStyle.Loop:
                factor -= MathF.Floor(factor);
                break;
            case TweenStyle.PingPong:
                if (factor > 1f)
                {
                    factor = 2f - factor;
                    _direction = -1f;
                }
                else if (factor < 0f)
                {
                    factor = -factor;
                    _direction = 1f;
                }
                break;
        }
        Factor = factor;
        Apply(factor);
        if (finished)
        {
            Enabled = false;
            Finished?.Invoke();
        }
    }

    /// <summary>Sets the animated value for a progress from 0 to 1.</summary>
    protected abstract void Apply(float factor);

    private void Play(float direction)
    {
        _direction = direction;
        Enabled = true;
    }
}
