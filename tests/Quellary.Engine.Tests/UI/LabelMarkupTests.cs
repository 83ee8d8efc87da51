/*
 * Checks how a label's markup becomes lines of styled runs, and the plain text and width derived
 * from them. The parsing tests set Text, read Lines and let the two Describe methods flatten the
 * result into a short string, so a whole layout can be compared at once.
 */
using Quellary.Engine.Rendering;
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public class LabelMarkupTests
{
    private static readonly Color Red = Color.FromBytes(0xFF, 0x00, 0x00);
    private static readonly Color Amber = Color.FromBytes(0xFF, 0xAA, 0x11);

    // Each run written as text|flags where flags are r (red), a (amber), b (bold), s (sup), c (glyph); lines split by '/'.
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("[FFAA11]gold[-] back", "gold|a, back|")]
    [InlineData("[FF0000]red [FFAA11]gold[-] red again[-] white", "red |r,gold|a, red again|r, white|")]
    [InlineData("[-]nothing to pop", "nothing to pop|")]
    [InlineData("a [b]bold[/b] b", "a |,bold|b, b|")]
    [InlineData("x[sup]2[/sup]", "x|,2|s")]
    [InlineData("Accept [[c]LB[/c]]", "Accept [|,LB|c,]|")]
    [InlineData("[FF0000][b]both[/b][-]", "both|rb")]
    [InlineData("[unknown] and [12345G] stay", "[unknown] and [12345G] stay|")]
    [InlineData("[ff0000]lower-case hex", "lower-case hex|r")]
    [InlineData("one\ntwo", "one|/two|")]
    [InlineData("one\\ntwo", "one|/two|")]
    [InlineData("end\\n", "end|/")]
    [InlineData("[FF0000]a\\nb", "a|r/b|r")]
    public void Markup_is_parsed_into_styled_runs(string text, string expected)
    {
        var label = new Label { Text = text };

        Assert.Equal(expected, Describe(label.Lines));
    }

    [Theory]
    [InlineData("[FFAA11]gold[-] and [b]bold[/b]", "gold and bold")]
    [InlineData("Accept [[c]LB[/c]]", "Accept [LB]")]
    [InlineData("one\\ntwo", "one\ntwo")]
    public void Plain_text_drops_the_markup(string text, string expected) =>
        Assert.Equal(expected, new Label { Text = text }.PlainText);

    [Fact]
    public void Text_is_parsed_once_per_change()
    {
        var label = new Label { Text = "[FF0000]speed" };
        var lines = label.Lines;

        // Builds a new string object with equal content, so the check shows that texts are
        // compared by value, not by reference.
        label.Text = string.Concat("[FF0000]", "speed");
        Assert.Same(lines, label.Lines);

        label.Text = "[FF0000]faster";
        Assert.NotSame(lines, label.Lines);
        Assert.Equal("faster", label.PlainText);
    }

    /// <summary>
    /// Latin characters count 0.55 of the font size and wide ones the full size, so two wide ones
    /// at 20 give 40. With several lines the widest counts: six characters of 5.5 give 33.
    /// </summary>
    [Theory]
    [InlineData("abcd", 28f, 4 * 0.55f * 28f)]
    [InlineData("中文", 20f, 40f)]
    [InlineData("ab\\nabcdef", 10f, 6 * 5.5f)]
    public void Headless_width_estimates_latin_and_wide_characters(string text, float size, float expected)
    {
        var label = new Label { Text = text, FontSize = size };

        Assert.Equal(expected, label.PrintedWidth, 3);
    }

    private static string Describe(IReadOnlyList<TextLine> lines) =>
        string.Join("/", lines.Select(line => string.Join(",", line.Select(Describe))));

    private static string Describe(TextRun run)
    {
        // White adds no letter, and an unexpected colour shows as a question mark, so it fails the
        // comparison visibly.
        var flags = run.Color == Red ? "r" : run.Color == Amber ? "a" : run.Color == Color.White ? "" : "?";
        flags += (run.Bold ? "b" : "") + (run.Superscript ? "s" : "") + (run.ControllerGlyph ? "c" : "");
        return $"{run.Text}|{flags}";
    }
}
