using System.Numerics;

namespace Quellary.Engine.UI;

/// <summary>Follows the pointer while it stays down after pressing the button on the same object.</summary>
public interface IDragListener
{
    /// <summary>The pointer's position in UI root space, every frame it is held (the press frame included).</summary>
    void OnDrag(Vector2 rootPoint);

    void OnDragEnd();
}
