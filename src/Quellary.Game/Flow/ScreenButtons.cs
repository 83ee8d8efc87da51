using Quellary.Engine.Rendering;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>One entry a gamepad can select on a screen: a button's sprite and action, or the sensitivity bar.</summary>
public sealed class ScreenButtons
{
    public Color DefaultColor { get; set; } = Color.White;

    public Sprite? ButtonSprite { get; set; }

    public ButtonHandler? ButtonEvent { get; set; }

    /// <summary>This entry is the sensitivity bar: the stick moves the bar instead of the selection.</summary>
    public bool IsTurnSensitivity { get; set; }

    /// <summary>A plain widget painted when the entry has no sprite.</summary>
    public Widget? IASTexture { get; set; }

    /// <summary>The widget that is painted: the sprite, else the texture.</summary>
    public Widget? Painted => ButtonSprite ?? IASTexture;
}
