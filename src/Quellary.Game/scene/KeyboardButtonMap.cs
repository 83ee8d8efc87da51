using Quellary.Engine.Input;
using Quellary.Input;

namespace Quellary.Scenes;

/// <summary>The keyboard rows of the mapping table: Escape is the back key, C gets in or out, Q works the siren or hose.</summary>
internal static class KeyboardButtonMap
{
    public static IEnumerable<ButtonMapping> Rows()
    {
        yield return Keys("btn_select", KeyCode.Escape);
        yield return Keys("btn_start", KeyCode.Return);
        yield return Keys("btn_top", KeyCode.Letter('c'));
        yield return Keys("btn_right", KeyCode.Letter('q'));
        yield return Keys("btn_left", KeyCode.Letter('v'));
    }

    private static ButtonMapping Keys(string refName, params int[] keys) => new()
    {
        RefName = refName,
        KeyboardInputType = InputManager.InputType.Key,
        KeyboardKeyName = keys,
        DefaultInputType = InputManager.InputType.Key,
        DefaultKeyName = keys,
    };
}
