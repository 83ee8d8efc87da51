using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>Writes the game's title into the label on the same object whenever it is shown.</summary>
public sealed class SetTitleText : Component
{
    public const string Title = "[FFFF00]Quellary[-]";

    public Label? SelfLabel { get; private set; }

    protected override void Awake() => SelfLabel = GetComponent<Label>();

    protected override void OnEnable()
    {
        if (SelfLabel is not null)
        {
            SelfLabel.Text = Title;
        }
    }
}
