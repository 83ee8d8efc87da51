using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Scenes;

/// <summary>The popup dialog's widgets.</summary>
internal sealed record PopupParts(
    SceneObject Container,
    Label Title,
    Label Body,
    SceneObject Yes,
    SceneObject No,
    SceneObject Ok,
    Label YesLabel,
    Label NoLabel,
    Label OkLabel);
