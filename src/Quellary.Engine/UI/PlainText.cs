namespace Quellary.Engine.UI;

/// <summary>A plain text control: shows its text exactly as written (brackets included), breaking lines at newlines.</summary>
/// <remarks>For texts that come from outside the game (a host's tip), where a bracket must not turn into a colour.</remarks>
public class PlainText : Label
{
    protected override bool ReadsMarkup => false;
}
