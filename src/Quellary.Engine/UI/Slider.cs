namespace Quellary.Engine.UI;

/// <summary>A scroll bar for settings: optionally snaps to a number of even steps, and reads as a number up to <see cref="MaxValue"/>.</summary>
public class Slider : ScrollBar
{
    /// <summary>Number of steps between 0 and 1; 0 or 1 leaves the value continuous.</summary>
    public int Steps { get; set; }

    /// <summary>The number a full bar stands for; the bar's fraction times this is <see cref="Number"/>.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>The value as a number from 0 to <see cref="MaxValue"/>, snapped to the steps.</summary>
    public float Number
    {
        get => Value * MaxValue;
        set => Value = MaxValue > 0f ? Snap(Math.Clamp(value / MaxValue, 0f, 1f)) : 0f;
    }

    /// <summary>How far one press of a direction key moves the bar: one step, else a tenth.</summary>
    public float KeyStep => Steps > 1 ? 1f / (Steps - 1) : 0.1f;

    /// <summary>Moves the bar by whole key steps (negative moves it down).</summary>
    public void StepBy(int steps) => Value = Snap(Math.Clamp(Value + steps * KeyStep, 0f, 1f));

    protected override float Snap(float fraction) =>
        Steps > 1 ? MathF.Round(fraction * (Steps - 1)) / (Steps - 1) : fraction;
}
