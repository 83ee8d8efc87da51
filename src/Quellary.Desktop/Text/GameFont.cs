using System.Globalization;
using System.Text;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.UI.Text;
using Raylib_cs;

namespace Quellary.Desktop.Text;

/// <summary>The bundled Quellary Sans faces, rasterised once with every glyph they hold; Raylib's own font stands in for a face that fails.</summary>
/// <remarks>Needs the window's GL context: load after <c>InitWindow</c>, dispose before <c>CloseWindow</c>.</remarks>
public sealed class GameFont : IDisposable
{
    /// <summary>Glyph height in pixels of the atlas; the UI scales from it, so it is the sharpest size on screen.</summary>
    public const int BaseSize = 40;

    private const string RegularFile = "QuellarySans-Regular.otf";
    private const string BoldFile = "QuellarySans-Bold.otf";

    private bool _disposed;

    private GameFont(Font regular, Font bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Loads both faces from <c>fonts/</c> under the assets folder, logging an error for each face that falls back.</summary>
    public static GameFont Load(string assetsDirectory, Log log)
    {
        var fonts = Path.Combine(assetsDirectory, "fonts");
        return new GameFont(LoadFace(Path.Combine(fonts, RegularFile), log), LoadFace(Path.Combine(fonts, BoldFile), log));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Textures die with the GL context; unloading after the window has closed would touch freed memory.
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Unload(Regular);
        Unload(Bold);
    }

    private static Font LoadFace(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"font {path} is missing: text falls back to the default font");
            return Raylib.GetFontDefault();
        }

        int[] codepoints;
        try
        {
            codepoints = [.. OpenTypeCharacterMap.Load(path).Codepoints];
        }
        catch (InvalidDataException e)
        {
            log.Error($"font {e.Message}: text falls back to the default font");
            return Raylib.GetFontDefault();
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);

        // A file Raylib cannot read comes back as its default font, which still reports itself valid.
        if (!Raylib.IsFontValid(font) || font.BaseSize != BaseSize || font.GlyphCount != codepoints.Length)
        {
            log.Error($"font {path} did not load ({font.GlyphCount} of {codepoints.Length} glyphs at {font.BaseSize} px): text falls back to the default font");
            Unload(font);
            return Raylib.GetFontDefault();
        }

        WidenSpaces(font);
        var blank = BlankGlyphs(font);
        if (blank.Count > 0)
        {
            log.Error($"font {path}: {blank.Count} glyphs have no advance, starting with {string.Join(" ", blank.Take(10).Select(c => $"U+{c:X4}"))}");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        log.Info($"font {Path.GetFileName(path)}: {font.GlyphCount} glyphs at {BaseSize} px");
        return font;
    }

    // Raylib measures only glyphs with ink, so every space but U+0020 comes back with no advance: give each its
    // typographic width, in ems measured on an ideograph (one em wide in a CJK face).
    private static unsafe void WidenSpaces(Font font)
    {
        var em = Raylib.GetGlyphInfo(font, '一').AdvanceX;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.AdvanceX == 0 && SpaceWidth(font, glyph.Value, em) is { } width)
            {
                glyph.AdvanceX = width;
            }
        }
    }

    private static int? SpaceWidth(Font font, int codepoint, int em) => codepoint switch
    {
        0x00A0 => Raylib.GetGlyphInfo(font, ' ').AdvanceX,
        0x2000 or 0x2002 => em / 2,
        0x2001 or 0x2003 or 0x3000 => em,
        0x2004 => em / 3,
        0x2005 => em / 4,
        0x2006 => em / 6,
        0x2009 or 0x202F => em / 5,
        0x200A => em / 10,
        0x205F => em * 4 / 18,
        0x2007 => Raylib.GetGlyphInfo(font, '0').AdvanceX,
        0x2008 => Raylib.GetGlyphInfo(font, '.').AdvanceX,
        _ => null,
    };

    // A missing glyph has no advance; zero-width characters legitimately have none either.
    private static unsafe List<int> BlankGlyphs(Font font)
    {
        var blank = new List<int>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.AdvanceX == 0 && !IsZeroWidth(glyph.Value))
            {
                blank.Add(glyph.Value);
            }
        }

        return blank;
    }

    private static bool IsZeroWidth(int codepoint) =>
        Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is
            UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static void Unload(Font font)
    {
        // The default font belongs to Raylib and goes with the window.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }
}
