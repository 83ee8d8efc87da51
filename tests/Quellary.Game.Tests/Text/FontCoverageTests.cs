/*
 * Checks that the Regular and Bold fonts can draw the game's texts. GameTexts supplies the texts
 * and font paths, and OpenTypeCharacterMap tells which codepoints a font covers. One test compares
 * the two; the others check the file format and a fixed base set of characters, whatever the texts
 * currently use.
 */
using System.Text;
using Quellary.Engine.UI.Text;

namespace Quellary.Game.Tests.Text;

public class FontCoverageTests
{
    public static TheoryData<string> Styles => ["Regular", "Bold"];

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_character_the_game_shows_is_in_the_font(string style)
    {
        var map = OpenTypeCharacterMap.Load(GameTexts.FontPath(style));
        // Keyed by codepoint and sorted, so the report comes out in the same order on each run.
        var missing = new SortedDictionary<int, List<string>>();
        var checkedTexts = 0;
        foreach (var (source, text) in GameTexts.All())
        {
            checkedTexts++;
            // Runes are used because a character above U+FFFF takes two chars, and its halves
            // would be looked up as two wrong codepoints.
            foreach (var rune in GameTexts.StripMarkup(text).EnumerateRunes())
            {
                if (Rune.IsControl(rune) || map.Contains(rune.Value))
                {
                    continue;
                }

                if (!missing.TryGetValue(rune.Value, out var seenIn))
                {
                    missing[rune.Value] = seenIn = [];
                }

                // Three examples per character are enough to find it and keep the report short.
                if (seenIn.Count < 3)
                {
                    seenIn.Add($"\"{text}\" ({source})");
                }
            }
        }

        // Without this, an empty text source would leave nothing missing and the test would pass
        // unchecked.
        Assert.True(checkedTexts > 0, "found no game texts to check");
        var report = string.Join(
            Environment.NewLine,
            missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {string.Join(", ", m.Value)}"));
        Assert.True(
            missing.Count == 0,
            $"QuellarySans-{style}.otf lacks {missing.Count} characters; add them to tools/fonts/extra-chars.txt and run tools/fonts/make-fonts.sh:{Environment.NewLine}{report}");
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Font_is_a_single_OpenType_face_with_both_scripts(string style)
    {
        var path = GameTexts.FontPath(style);
        var header = File.ReadAllBytes(path).AsSpan(0, 4);
        // A single OpenType font with CFF outlines starts with the tag OTTO, while a font
        // collection starts with ttcf and would fail here.
        Assert.True(header.SequenceEqual("OTTO"u8), $"{path} is not an OpenType (CFF) font");

        var map = OpenTypeCharacterMap.Load(path);

        Assert.True(map.Codepoints.Count > 3000, $"only {map.Codepoints.Count} codepoints");
        foreach (var text in new[] { "通知", "关于", "Quellary" })
        {
            Assert.All(text.EnumerateRunes(), r => Assert.True(map.Contains(r.Value), $"'{r}' of \"{text}\""));
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Font_has_printable_ascii_and_the_common_hanzi(string style)
    {
        var map = OpenTypeCharacterMap.Load(GameTexts.FontPath(style));
        var absent = CommonCharacters().Where(c => !map.Contains(c)).ToList();

        Assert.True(absent.Count == 0, $"missing: {string.Concat(absent.Select(char.ConvertFromUtf32))}");
    }

    // Printable ASCII and GB2312 level 1 (rows 0xB0-0xD7), decoded through the GBK code page that contains it.
    private static IEnumerable<int> CommonCharacters()
    {
        // .NET offers code page 936 only after this provider is registered, so it must come before
        // GetEncoding.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // The exception fallbacks make an unassigned code throw, where the default would slip in a
        // replacement character.
        var gbk = Encoding.GetEncoding(936, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        var hanzi = new List<int>();
        for (var hi = 0xB0; hi <= 0xD7; hi++)
        {
            for (var lo = 0xA1; lo <= 0xFE; lo++)
            {
                // Row 0xD7 ends at 0xF9; the five codes after it are unassigned.
                if (hi == 0xD7 && lo > 0xF9)
                {
                    continue;
                }

                hanzi.Add(gbk.GetString([(byte)hi, (byte)lo])[0]);
            }
        }

        // 40 rows of 94 codes, less the 5 unassigned, make 3755. The check catches a wrong range
        // or decoding before the font is blamed.
        Assert.Equal(3755, hanzi.Distinct().Count(c => c is >= 0x4E00 and <= 0x9FFF));
        // Gives 0x20 to 0x7E, the 95 printable characters; 0x7F is a control character and stays
        // out.
        return Enumerable.Range(0x20, 0x7F - 0x20).Concat(hanzi);
    }
}
