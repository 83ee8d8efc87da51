namespace Quellary.Engine.UI;

/// <summary>A group of widgets whose alpha multiplies every widget below it; optionally draws a rounded background.</summary>
public class Panel : Widget
{
    /// <summary>When true and the colour is not transparent, the panel fills its rectangle with a rounded rectangle.</summary>
    public bool DrawBackground { get; set; }

    /// <summary>Corner roundness from 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; } = 0.15f;
}
