namespace Quellary.Engine.UI;

/// <summary>A scroll bar for settings: optionally snaps to a number of even steps.</summary>
public class Slider : ScrollBar
{
    /// <summary>Number of steps between 0 and 1; 0 or 1 leaves the value continuous.</summary>
    public int Steps { get; set; }

    protected override float Snap(float fraction) =>
        Steps > 1 ? MathF.Round(fraction * (Steps - 1)) / (Steps - 1) : fraction;
}
