/*
 * Pins down the text format of saved values, so that text already stored stays readable. Scramble
 * XORs positions at a regular step with a 14-character key, and Escape turns the result into
 * URL-safe text. Both are checked in both directions: scrambling twice and unescaping must return
 * the input. Fixed tables cover the boundaries, and random Latin-1 texts cover the rest.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Quellary.Game.Persistence;

namespace Quellary.Game.Tests.Persistence;

public sealed partial class SaveTextCodecTests
{
    // No character of this key equals the 'Z' the texts are made of, so every scrambled position shows.
    private const string Key = "k3y!KEY?\u00e9-long";

    [GeneratedRegex("^[A-Za-z0-9%+._*()~-]*$")]
    private static partial Regex UrlSafe();

    /// <summary>
    /// The step is the length divided by 500, rounded down but at least 1, and the count is the
    /// length divided by the step, rounded down. So 999 still gives step 1, 1000 gives step 2 and
    /// 500 positions, and 1499 gives step 2 and 749.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(344, 1, 344)]
    [InlineData(499, 1, 499)]
    [InlineData(500, 1, 500)]
    [InlineData(999, 1, 999)]
    [InlineData(1000, 2, 500)]
    [InlineData(1368, 2, 684)]
    [InlineData(1499, 2, 749)]
    [InlineData(1500, 3, 500)]
    public void Scramble_changes_exactly_every_step_th_position_with_the_key_character_of_that_position(int length, int step, int count)
    {
        Assert.Equal(step, SaveTextCodec.Step(length));
        Assert.Equal(count, SaveTextCodec.Count(length));

        var text = new string('Z', length);
        var scrambled = SaveTextCodec.Scramble(text, Key);

        var expected = Enumerable.Range(0, count).Select(k => k * step).ToHashSet();
        for (var p = 0; p < length; p++)
        {
            // The key character follows from the position in the text, not from how many
            // characters were scrambled before it: position 14 uses Key[0] again.
            var wanted = expected.Contains(p) ? (char)('Z' ^ Key[p % 14]) : 'Z';
            Assert.True(wanted == scrambled[p], $"position {p} of {length}");
        }
        Assert.Equal(text, SaveTextCodec.Scramble(scrambled, Key));
    }

    [Fact]
    public void The_last_scrambled_position_of_1499_characters_is_1496()
    {
        // With step 2 the 749 positions are 0, 2 and so on up to 748 * 2 = 1496. Position 1498
        // lies inside the text but stays as it is, because the count was rounded down.
        var scrambled = SaveTextCodec.Scramble(new string('Z', 1499), Key);
        Assert.NotEqual('Z', scrambled[1496]);
        Assert.Equal("ZZ", scrambled[1497..]);
    }

    [Fact]
    public void Scrambling_empty_text_gives_empty_text() => Assert.Equal("", SaveTextCodec.Scramble("", Key));

    /// <summary>
    /// A space becomes a plus, so a real plus has to be written as %2b. Characters from U+0080 up
    /// become two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData(" ", "+")]
    [InlineData("\u00e9", "%c3%a9")]
    [InlineData("\u0080", "%c2%80")]
    [InlineData("\u00ff", "%c3%bf")]
    [InlineData("\0", "%00")]
    [InlineData("\u001f", "%1f")]
    [InlineData("\u007f", "%7f")]
    [InlineData("azAZ09-._*()~", "azAZ09-._*()~")]
    [InlineData("a b+c", "a+b%2bc")]
    public void Escape_writes_the_listed_forms(string text, string escaped)
    {
        Assert.Equal(escaped, SaveTextCodec.Escape(text));
        Assert.Equal(text, SaveTextCodec.Unescape(escaped));
    }

    [Fact]
    public void Each_of_the_25_reserved_characters_becomes_a_lower_case_percent_code()
    {
        const string reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        Assert.Equal(25, reserved.Length);
        foreach (var c in reserved)
        {
            // For example '@' is 0x40 and must become "%40".
            Assert.Equal($"%{(int)c:x2}", SaveTextCodec.Escape(c.ToString()));
        }
    }

    /// <summary>
    /// A percent sign without two hex digits after it is kept as text, so damaged input passes
    /// through instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("%", "%")]
    [InlineData("%4", "%4")]
    [InlineData("%zz", "%zz")]
    [InlineData("%41%4a%4A", "AJJ")]
    [InlineData("abc%", "abc%")]
    public void Unescape_reads_upper_and_lower_case_codes_and_keeps_a_lone_percent(string escaped, string text) =>
        Assert.Equal(text, SaveTextCodec.Unescape(escaped));

    /// <summary>
    /// The range ends at U+00FF because ASCII text scrambled with Latin-1 key characters cannot go
    /// beyond it.
    /// </summary>
    [Fact]
    public void Random_latin1_texts_escape_to_url_safe_text_and_back() =>
        Gen.Char['\0', '\u00ff'].Array[0, 79].Select(chars => new string(chars)).Sample(text =>
        {
            var escaped = SaveTextCodec.Escape(text);
            Assert.Matches(UrlSafe(), escaped);
            Assert.Equal(text, SaveTextCodec.Unescape(escaped));
        }, iter: 300);
}
