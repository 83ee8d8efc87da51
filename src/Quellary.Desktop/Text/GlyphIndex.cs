using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Quellary.Desktop.Text;

/// <summary>Measures and draws text of one font through a codepoint table.</summary>
/// <remarks>
/// Raylib finds each glyph by walking the whole glyph list; with thousands of hanzi in the atlas that walk, run for
/// every character twice a frame, cost more than drawing the HUD.
/// </remarks>
public sealed unsafe class GlyphIndex
{
    private readonly Font _font;
    private readonly Dictionary<int, int> _indices;
    private readonly int _fallback;
    private readonly Lazy<Rectangle?> _whitePixel;

    public GlyphIndex(Font font)
    {
        _font = font;
        _indices = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _indices.TryAdd(font.Glyphs[i].Value, i);
        }
        _fallback = _indices.GetValueOrDefault('?');
        // Reading the atlas back is slow; only the font that lends shapes its white needs it.
        _whitePixel = new Lazy<Rectangle?>(() => FindWhitePixel(font.Texture), LazyThreadSafetyMode.None);
    }

    public Font Font => _font;

    /// <summary>A pixel of the white square Raylib leaves in the bottom-right corner of a font atlas it packs, for drawing shapes; null when the atlas has none.</summary>
    public Rectangle? WhitePixel => _whitePixel.Value;

    /// <summary>Width in pixels of one line of text at a font size, with no letter spacing.</summary>
    public float Measure(string text, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(IndexOf(rune)) * scale;
        }
        return width;
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(string text, Vector2 at, float size, Color colour)
    {
        var scale = size / _font.BaseSize;
        var padding = _font.GlyphPadding;
        var x = at.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = IndexOf(rune);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2f * padding, rec.Height + 2f * padding);
                var target = new Rectangle(
                    x + (glyph.OffsetX - padding) * scale,
                    at.Y + (glyph.OffsetY - padding) * scale,
                    source.Width * scale,
                    source.Height * scale);
                Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, colour);
            }
            x += Advance(index) * scale;
        }
    }

    private static Rectangle? FindWhitePixel(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var x = texture.Width - 2;
            var y = texture.Height - 2;
            var pixel = Raylib.GetImageColor(image, x, y);
            return pixel is { R: 255, G: 255, B: 255, A: 255 } ? new Rectangle(x, y, 1, 1) : null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private int IndexOf(Rune rune) => _indices.TryGetValue(rune.Value, out var index) ? index : _fallback;

    private float Advance(int index)
    {
        var glyph = _font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width + glyph.OffsetX;
    }
}
