namespace Quellary.Engine.UI;

/// <summary>A widget that draws one of the <see cref="SpriteRegistry"/> icons stretched over its rectangle.</summary>
public class Sprite : Widget
{
    public string SpriteName { get; set; } = "panel";

    /// <summary>Mirrors the icon left to right.</summary>
    public bool FlipX { get; set; }
}
