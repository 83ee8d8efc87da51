/*
 * Turns the factor from Tweener into a colour, mixing each channel, alpha included, on its own.
 */
using Quellary.Engine.Rendering;

namespace Quellary.Engine.UI;

/// <summary>Blends the colour of the widget on the same object.</summary>
public class TweenColor : Tweener
{
    private Widget? _widget;

    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    protected override void Apply(float factor)
    {
        // The widget is kept once found; until then each call looks again and changes nothing.
        _widget ??= GetComponent<Widget>();
        if (_widget is not null)
        {
            _widget.Color = new Color(
                From.R + (To.R - From.R) * factor,
                From.G + (To.G - From.G) * factor,
                From.B + (To.B - From.B) * factor,
                From.A + (To.A - From.A) * factor);
        }
    }
}
