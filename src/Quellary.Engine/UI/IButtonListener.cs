namespace Quellary.Engine.UI;

/// <summary>Receives the pointer events of the button on the same object.</summary>
public interface IButtonListener
{
    /// <summary>Pressed and released inside the same button.</summary>
    void OnClick();

    /// <summary>The pointer went down on the button (true) or came up after pressing it (false).</summary>
    void OnPress(bool isDown);

    /// <summary>A second click within <see cref="UiRoot.DoubleClickTime"/> real seconds; follows its OnClick.</summary>
    void OnDoubleClick();
}
