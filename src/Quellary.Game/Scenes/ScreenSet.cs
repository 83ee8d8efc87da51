using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Scenes;

/// <summary>The root objects of the eleven screens, and the widgets the managers need from them.</summary>
internal sealed record ScreenSet(
    SceneObject Loading,
    SceneObject Menu,
    SceneObject Ingame,
    SceneObject Pause,
    SceneObject Backscreen,
    SceneObject ControlSelect,
    SceneObject OutOfFuel,
    SceneObject LevelSelect,
    SceneObject BikeSelect,
    SceneObject ControlSelectAdvanced,
    SceneObject OutOfWater,
    Label HandedModeLabel)
{
    /// <summary>The roots indexed by screen type value.</summary>
    public IEnumerable<SceneObject?> InTypeOrder() =>
    [
        Loading, Menu, Ingame, Pause, Backscreen, ControlSelect, OutOfFuel, LevelSelect, BikeSelect,
        ControlSelectAdvanced, OutOfWater,
    ];
}
