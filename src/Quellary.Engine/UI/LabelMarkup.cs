/*
 * Converts label text into lines of styled runs, and joins such lines back into bare text. Parse
 * scans once from left to right, gathering characters in a buffer; TryReadTag picks out a
 * bracketed candidate, and ApplyTag decides whether it is markup and changes the style. Literal
 * reads no tags and gives each run the same plain style. Both return at least one line, so an
 * empty text gives one line without runs.
 */
using System.Text;
using Quellary.Engine.Rendering;

namespace Quellary.Engine.UI;

/// <summary>Turns marked-up display text into lines of styled runs.</summary>
internal static class LabelMarkup
{
    /// <summary>Lines of text shown as written: one plain run per line break.</summary>
    public static List<TextLine> Literal(string text)
    {
        var lines = new List<TextLine>();
        foreach (var part in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = new TextLine();
            // A blank line stays in the list without runs, so "a\n\nb" still counts as three
            // lines.
            if (part.Length > 0)
            {
                line.Add(new TextRun(part, Color.White, false, false, false));
            }
            lines.Add(line);
        }
        return lines;
    }

    public static List<TextLine> Parse(string text)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        var colours = new Stack<Color>();
        var colour = Color.White;
        bool bold = false, superscript = false, glyph = false;
        var pending = new StringBuilder();

        // A run takes the style in force when it is flushed, so this has to run before any style
        // change. An empty buffer adds nothing, so adjacent tags leave no empty runs.
        void Flush()
        {
            if (pending.Length > 0)
            {
                line.Add(new TextRun(pending.ToString(), colour, bold, superscript, glyph));
                pending.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\r')
            {
                i++;
                continue;
            }
            // A backslash followed by n takes two characters, a real newline one. The style and
            // the colour stack carry over to the next line.
            if (ch == '\n' || (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n'))
            {
                Flush();
                lines.Add(line);
                line = new TextLine();
                i += ch == '\n' ? 1 : 2;
                continue;
            }
            if (ch == '[' && TryReadTag(text, i, out var tag))
            {
                var changed = ApplyTag(tag, colours, ref colour, ref bold, ref superscript, ref glyph, Flush);
                if (changed)
                {
                    i += tag.Length + 2;
                    continue;
                }
            }
            // A rejected tag adds only its opening bracket here, and the scan resumes right after
            // it.
            pending.Append(ch);
            i++;
        }
        Flush();
        lines.Add(line);
        return lines;
    }

    /// <summary>The markup removed, lines joined by a newline.</summary>
    public static string Plain(IReadOnlyList<TextLine> lines)
    {
        var builder = new StringBuilder();
        for (var l = 0; l < lines.Count; l++)
        {
            if (l > 0)
            {
                builder.Append('\n');
            }
            foreach (var run in lines[l])
            {
                builder.Append(run.Text);
            }
        }
        return builder.ToString();
    }

    private static bool TryReadTag(string text, int open, out string tag)
    {
        tag = "";
        // Six characters is the longest tag, a colour.
        var close = text.IndexOf(']', open + 1);
        // Tags are short and never contain another opening bracket ("[[c]" is a literal bracket before a tag).
        if (close < 0 || close - open - 1 > 6 || text.IndexOf('[', open + 1, close - open - 1) >= 0)
        {
            return false;
        }
        tag = text.Substring(open + 1, close - open - 1);
        return true;
    }

    private static bool ApplyTag(
        string tag, Stack<Color> colours, ref Color colour, ref bool bold, ref bool superscript, ref bool glyph, Action flush)
    {
        switch (tag)
        {
            case "-":
                flush();
                // With no colour left to return to, the tag is still consumed and the colour
                // stays.
                if (colours.Count > 0)
                {
                    colour = colours.Pop();
                }
                return true;
            case "b" or "/b":
                flush();
                bold = tag == "b";
                return true;
            case "sup" or "/sup":
                flush();
                superscript = tag == "sup";
                return true;
            case "c" or "/c":
                flush();
                glyph = tag == "c";
                return true;
        }
        if (tag.Length == 6 && tag.All(char.IsAsciiHexDigit) && Color.TryParseHex(tag, out var parsed))
        {
            flush();
            // Colours nest: in "[FF0000]a[00FF00]b[-]c" the c is red again. Bold, superscript and
            // glyph are plain flags, so one closing tag ends them however often they were opened.
            colours.Push(colour);
            colour = parsed;
            return true;
        }
        return false;
    }
}
