namespace Quellary.Engine.UI;

/// <summary>A widget that draws one of the <see cref="SpriteRegistry"/> icons stretched over its rectangle.</summary>
public class Sprite : Widget
{
    /// <summary>The registered icon to draw; a sprite draws nothing until it is given one.</summary>
    public string SpriteName { get; set; } = "";

    /// <summary>Mirrors the icon left to right.</summary>
    public bool FlipX { get; set; }
}
