using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Scenes;

/// <summary>The in-game HUD's widgets that the managers drive.</summary>
internal sealed record HudParts(
    Panel MessageStrip,
    Label MessageLabel,
    Sprite MessageIcon,
    Label SpeedLabel,
    Label SirenLabel,
    SceneObject ButtonControls,
    SceneObject TiltControls,
    IReadOnlyList<SceneObject> VehicleModeUI,
    IReadOnlyList<SceneObject> WalkingModeUI,
    IReadOnlyList<SceneObject> TouchOnly,
    IReadOnlyList<SceneObject> ControllerOnly,
    IReadOnlyList<SceneObject> RightHanded,
    IReadOnlyList<SceneObject> LeftHanded);
