/*
 * Maps the look sensitivity to a bar position and back with two straight lines that meet at the
 * default value in the middle of the bar. GameManager holds the live value: UpdateProgressBar
 * reads it, moves it and sets the bar, and the bar's ValueChanged event writes it back through
 * OnProgressBarChange. Saving is a separate step, done by OnProgressBarFinished when a drag ends.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Persistence;

namespace Quellary.Game.Flow;

/// <summary>The on-foot look sensitivity as a bar: its lower half covers 10 to 17, its upper half 17 to 30.</summary>
public sealed class SensitivityBarHandler : Component
{
    /// <summary>Sensitivity gained per frame for a full stick deflection.</summary>
    public const float StepPerFrame = 0.25f;

    /// <summary>
    /// BarFromSensitivity divides by Mid - Min and by Max - Mid, so these three must stay strictly
    /// increasing.
    /// </summary>
    private const float Min = GameManager.MinRotationSensitivity;
    private const float Mid = GameManager.DefaultRotationSensitivity;
    private const float Max = GameManager.MaxRotationSensitivity;

    private static readonly Singleton<SensitivityBarHandler> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static SensitivityBarHandler? Instance => InstanceSlot.Instance;

    public ScrollBar? SelfProgressBar { get; private set; }

    /// <summary>
    /// With 10, 17 and 30 as the limits, a bar at 0.25 gives 10 + 7 * 2 * 0.25 = 13.5, and one at
    /// 0.75 gives 17 + 13 * 2 * 0.25 = 23.5.
    /// </summary>
    public static float SensitivityFromBar(float v) =>
        v <= 0.5f ? Min + (Mid - Min) * 2f * v : Mid + (Max - Mid) * 2f * (v - 0.5f);

    /// <summary>
    /// Exact inverse of SensitivityFromBar, so both must change together: 13.5 gives 0.5 * 3.5 / 7
    /// = 0.25.
    /// </summary>
    public static float BarFromSensitivity(float s) =>
        s <= Mid ? 0.5f * (s - Min) / (Mid - Min) : 0.5f + 0.5f * (s - Mid) / (Max - Mid);

    /// <summary>Moves the sensitivity by a quarter of <paramref name="delta"/> and shows it; returns the bar value.</summary>
    public float UpdateProgressBar(float delta)
    {
        var game = GameManager.Instance;
        var current = game?.RotationSensitivity ?? Mid;
        // The clamp keeps the bar position within 0 to 1. A full deflection from 17 gives 17.25,
        // which is a bar position of about 0.51.
        var s = Math.Clamp(current + StepPerFrame * delta, Min, Max);
        var v = BarFromSensitivity(s);
        if (SelfProgressBar is null)
        {
            // Without a bar the new position is only computed; the sensitivity stays as it was,
            // because the write goes through the bar's event.
            return v;
        }
        SelfProgressBar.SetValue(v, true);
        SelfProgressBar.ForceRedraw();
        return SelfProgressBar.Value;
    }

    public float ForceChangeProgressBar(float delta) => UpdateProgressBar(delta);

    public void OnProgressBarChange()
    {
        if (SelfProgressBar is not null && GameManager.Instance is { } game)
        {
            game.RotationSensitivity = SensitivityFromBar(SelfProgressBar.Value);
        }
    }

    /// <summary>Stores the sensitivity (the end of a drag, and resuming the game).</summary>
    public void OnProgressBarFinished()
    {
        if (GameManager.Instance is not { } game || SaveDataManager.Instance is not { } saves)
        {
            return;
        }
        saves.PlayerSettings.RotationSensitivity = game.RotationSensitivity;
        saves.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
    }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        SelfProgressBar = GetComponent<ScrollBar>();
        if (SelfProgressBar is not null)
        {
            SelfProgressBar.ValueChanged += OnProgressBarChange;
            SelfProgressBar.DragFinished += OnProgressBarFinished;
        }
    }

    /// <summary>
    /// A zero delta leaves an in-range sensitivity alone and just moves the bar to match it, in
    /// case it changed while the bar was hidden.
    /// </summary>
    protected override void OnEnable() => UpdateProgressBar(0f);

    protected override void OnDestroy()
    {
        if (SelfProgressBar is not null)
        {
            SelfProgressBar.ValueChanged -= OnProgressBarChange;
            SelfProgressBar.DragFinished -= OnProgressBarFinished;
        }
        InstanceSlot.Release(this);
    }
}
