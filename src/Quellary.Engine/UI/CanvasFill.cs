using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>Sizes the widget on its object to the whole window's UI space, for backdrops and full-screen overlays.</summary>
public sealed class CanvasFill : Component
{
    protected internal override void LateUpdate()
    {
        if (SceneObject.GetComponent<Widget>() is not { } widget)
        {
            return;
        }
        var canvas = UiRoot.CanvasSizeFor(Engine.Input.ScreenSize);
        widget.Width = canvas.X;
        widget.Height = canvas.Y;
    }
}
