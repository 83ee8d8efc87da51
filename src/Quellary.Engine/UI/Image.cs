namespace Quellary.Engine.UI;

/// <summary>A plain image control: one of the <see cref="SpriteAtlas"/> pictures, or with none a flat, optionally rounded, fill of its colour.</summary>
public class Image : Widget
{
    /// <summary>The atlas picture drawn over the rectangle, or null for a flat fill.</summary>
    public string? SpriteName { get; set; }

    /// <summary>Corner roundness of the flat fill, from 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }
}
