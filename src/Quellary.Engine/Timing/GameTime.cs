namespace Quellary.Engine.Timing;

/// <summary>The engine's clock: scaled, unscaled and fixed time, the time scale and the frame count.</summary>
/// <remarks>Game code reads time only from here, never from the wall clock, so runs repeat exactly.</remarks>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The most scaled time one frame may advance, so a stall does not explode the simulation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _frameDeltaTime;
    private float _fixedAccumulator;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => IsInFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames completed since the start.</summary>
    public long FrameCount { get; private set; }

    public bool IsInFixedStep { get; private set; }

    /// <summary>Multiplier of game time; 0 stops physics steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    internal void BeginFrame(float realDeltaTime)
    {
        UnscaledDeltaTime = MathF.Max(0f, realDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        _frameDeltaTime = MathF.Min(UnscaledDeltaTime * _timeScale, MaximumDeltaTime);
        Time += _frameDeltaTime;
        _fixedAccumulator += _frameDeltaTime;
    }

    /// <summary>Takes one fixed step from the accumulated scaled time, if enough has gathered.</summary>
    internal bool TryBeginFixedStep()
    {
        if (_fixedAccumulator + 1e-6f < FixedDeltaTime)
        {
            return false;
        }
        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        IsInFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => IsInFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
