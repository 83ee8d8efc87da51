namespace Quellary.Engine.UI;

/// <summary>A widget that shows marked-up text; each text it shows is parsed once (up to a bound) and its lines reused.</summary>
/// <remarks>
/// Markup: "[RRGGBB]" starts a colour and "[-]" returns to the one before, "[b]"/"[/b]" bold,
/// "[sup]"/"[/sup]" superscript, "[c]"/"[/c]" a controller-button glyph, a newline or backslash-n breaks the line.
/// Anything else in brackets stays as written.
/// </remarks>
public class Label : Widget
{
    /// <summary>Superscript runs are drawn at this fraction of the font size, raised to the line's top.</summary>
    public const float SuperscriptScale = 0.6f;

    /// <summary>Controller glyphs are drawn at this fraction of the font size, inside a chip.</summary>
    public const float GlyphScale = 0.8f;

    /// <summary>Space on each side of a glyph's letters inside its chip, as a fraction of the font size.</summary>
    public const float GlyphPadding = 0.25f;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private static readonly IReadOnlyList<TextLine> NoLines = [new TextLine()];

    // Read-outs cycle through a few texts (a speed, a count): each one is parsed once, then its lines are reused.
    private const int MaxParsedTexts = 256;

    private string _text = "";
    private IReadOnlyList<TextLine> _lines = NoLines;
    private Dictionary<string, IReadOnlyList<TextLine>>? _parsed;
    private string? _plainText;
    private float _measuredSize = -1f;
    private Func<string, float, bool, float>? _measuredWith;
    private float _printedWidth;

    /// <summary>Measures text in reference pixels (text, font size, bold); the desktop sets it from its font.</summary>
    public static Func<string, float, bool, float>? MeasureText { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                return;
            }
            var previous = _text;
            _text = value;
            _lines = value.Length == 0 ? NoLines : LinesOf(value, previous, _lines);
            _plainText = null;
            _measuredSize = -1f;
        }
    }

    public float FontSize { get; set; } = 28f;

    /// <summary>Parses a text as this label would, for <see cref="Show"/> to show it later at no cost.</summary>
    public PreparedText Prepare(string text) => new(text, text.Length == 0 ? NoLines : Read(text));

    /// <summary>Shows a prepared text: the same as setting <see cref="Text"/> to it, without parsing it again.</summary>
    public void Show(PreparedText prepared)
    {
        if (string.Equals(prepared.Text, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = prepared.Text;
        _lines = prepared.Lines;
        _plainText = null;
        _measuredSize = -1f;
    }

    /// <summary>Whether brackets in the text are markup; a plain text shows them as written.</summary>
    protected virtual bool ReadsMarkup => true;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The parsed lines of the current text; a text shown again gets the list it had before.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The text without its markup.</summary>
    public string PlainText => _plainText ??= LabelMarkup.Plain(_lines);

    /// <summary>The width of the widest line at the current font size.</summary>
    public float PrintedWidth
    {
        get
        {
            if (_measuredSize != FontSize || !ReferenceEquals(_measuredWith, MeasureText))
            {
                _measuredSize = FontSize;
                _measuredWith = MeasureText;
                _printedWidth = 0f;
                for (var i = 0; i < _lines.Count; i++)
                {
                    _printedWidth = MathF.Max(_printedWidth, LineWidth(i, FontSize));
                }
            }
            return _printedWidth;
        }
    }

    public float PrintedHeight => _lines.Count * FontSize * LineSpacing;

    /// <summary>The width of one line at a font size.</summary>
    public float LineWidth(int line, float fontSize)
    {
        var width = 0f;
        foreach (var run in _lines[line])
        {
            width += RunWidth(run, fontSize);
        }
        return width;
    }

    /// <summary>The width a run takes on its line, glyph chips and superscript included.</summary>
    public static float RunWidth(TextRun run, float fontSize)
    {
        if (run.ControllerGlyph)
        {
            return Measure(run.Text, fontSize * GlyphScale, true) + 2f * GlyphPadding * fontSize;
        }
        return Measure(run.Text, run.Superscript ? fontSize * SuperscriptScale : fontSize, run.Bold);
    }

    /// <summary>The measurer's width, or an estimate when no font is loaded (headless runs).</summary>
    public static float Measure(string text, float fontSize, bool bold)
    {
        var measure = MeasureText;
        if (measure is not null)
        {
            return measure(text, fontSize, bold);
        }
        var width = 0f;
        foreach (var ch in text)
        {
            width += IsWide(ch) ? fontSize : 0.55f * fontSize;
        }
        return width;
    }

    private static bool IsWide(char ch) =>
        ch is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';

    private IReadOnlyList<TextLine> LinesOf(string text, string previous, IReadOnlyList<TextLine> previousLines)
    {
        // A label set once never needs the table.
        if (previous.Length == 0 && _parsed is null)
        {
            return Read(text);
        }
        _parsed ??= new Dictionary<string, IReadOnlyList<TextLine>>(StringComparer.Ordinal);
        if (previous.Length > 0 && _parsed.Count < MaxParsedTexts)
        {
            _parsed.TryAdd(previous, previousLines);
        }
        if (_parsed.TryGetValue(text, out var lines))
        {
            return lines;
        }
        return Read(text);
    }

    private List<TextLine> Read(string text) => ReadsMarkup ? LabelMarkup.Parse(text) : LabelMarkup.Literal(text);
}
