namespace Quellary.Engine.UI;

/// <summary>A text parsed ahead for a label, so that showing it later builds and parses nothing.</summary>
public sealed class PreparedText
{
    internal PreparedText(string text, IReadOnlyList<TextLine> lines)
    {
        Text = text;
        Lines = lines;
    }

    public string Text { get; }

    public IReadOnlyList<TextLine> Lines { get; }
}
