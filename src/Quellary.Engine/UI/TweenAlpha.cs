namespace Quellary.Engine.UI;

/// <summary>Fades the alpha of the widget on the same object.</summary>
public class TweenAlpha : Tweener
{
    private Widget? _widget;

    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    protected override void Apply(float factor)
    {
        _widget ??= GetComponent<Widget>();
        if (_widget is not null)
        {
            _widget.Alpha = From + (To - From) * factor;
        }
    }
}
