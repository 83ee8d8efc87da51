/*
 * Tests the reader that finds out which codepoints a font covers, using tiny fonts assembled in
 * memory by SfntBuilder. One data set lists readable fonts with the codepoints expected from them,
 * the other lists broken input that must end in InvalidDataException. A last test goes through a
 * real temporary file, because only loading by path can name the file in the message.
 */
using Quellary.Engine.UI.Text;

namespace Quellary.Engine.Tests.UI.Text;

public class OpenTypeCharacterMapTests
{
    /// <summary>
    /// Closes each format 4 segment list, as the format requires. Its delta of 1 wraps 0xFFFF + 1
    /// to glyph 0, so 0xFFFF itself counts as not mapped.
    /// </summary>
    private static readonly (ushort, ushort, short, ushort) EndSegment = (0xFFFF, 0xFFFF, 1, 0);

    /// <summary>
    /// Each row holds a name, the font bytes and the expected codepoints in ascending order. By
    /// delta, 'A' (65) with -64 gives glyph 1, 'B' 2 and 'C' 3. In the glyph array 7, 0, 9 the
    /// middle entry is glyph 0, so 'y' is left out. The format 12 group from 0x30 starts at glyph
    /// 0, so only 0x31 and 0x32 remain. In the merged row the digits under platform 1 must not show
    /// up.
    /// </summary>
    public static TheoryData<string, byte[], int[]> Maps => new()
    {
        {
            "format 4 by delta",
            SfntBuilder.Font(SfntBuilder.TrueType, (3, 1, SfntBuilder.Format4([('A', 'C', -64, 0), EndSegment]))),
            ['A', 'B', 'C']
        },
        {
            // The first character's delta lands on glyph 0, the missing glyph: it is not in the font.
            "format 4 delta wrapping to glyph 0",
            SfntBuilder.Font(SfntBuilder.Cff, (3, 1, SfntBuilder.Format4([(0x4E00, 0x4E02, -0x4E00, 0), EndSegment]))),
            [0x4E01, 0x4E02]
        },
        {
            // Segment 0 of 2 reads its glyphs from the array right after the two range offsets (4 bytes on).
            "format 4 by glyph array with a hole",
            SfntBuilder.Font(SfntBuilder.TrueType, (0, 3, SfntBuilder.Format4([('x', 'z', 0, 4), EndSegment], 7, 0, 9))),
            ['x', 'z']
        },
        {
            "format 12 beyond the basic plane",
            SfntBuilder.Font(SfntBuilder.TrueType, (3, 10, SfntBuilder.Format12(('a', 'b', 3), (0x1F600, 0x1F601, 10)))),
            ['a', 'b', 0x1F600, 0x1F601]
        },
        {
            "format 12 group starting at glyph 0",
            SfntBuilder.Font(SfntBuilder.TrueType, (0, 4, SfntBuilder.Format12((0x30, 0x32, 0)))),
            [0x31, 0x32]
        },
        {
            "Unicode subtables are merged, others ignored",
            SfntBuilder.Font(
                SfntBuilder.Cff,
                (1, 0, SfntBuilder.Format4([('0', '9', 1, 0), EndSegment])),
                (3, 1, SfntBuilder.Format4([('A', 'A', 1, 0), EndSegment])),
                (3, 10, SfntBuilder.Format12((0x20000, 0x20000, 5)))),
            ['A', 0x20000]
        },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Reads_the_mapped_codepoints_in_order(string name, byte[] font, int[] expected)
    {
        var map = OpenTypeCharacterMap.Read(font);

        // Compares the order as well as the content, and prints the codepoints found because a
        // bare true/false failure would not show them.
        Assert.True(expected.SequenceEqual(map.Codepoints), $"{name}: got [{string.Join(", ", map.Codepoints.Select(c => $"U+{c:X4}"))}]");
        Assert.All(expected, c => Assert.True(map.Contains(c), $"{name}: U+{c:X4}"));
        Assert.False(map.Contains(0xFFFF));
        // The codepoint just below the first expected one is a boundary check. In the two rows
        // that begin at glyph 0 it is the character mapped to the missing glyph, 0x4E00 or 0x30.
        Assert.False(map.Contains(expected[0] - 1));
    }

    /// <summary>
    /// Each row breaks one thing. The cut at 40 bytes ends inside the table directory, which takes
    /// 12 + 2 × 16 = 44 bytes. A format 12 subtable with one group is 28 bytes long, so cutting it
    /// to 20 leaves a count of 1 with only 4 bytes of the group. 0x110000 is one past the last
    /// Unicode codepoint.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFonts => new()
    {
        { "empty", [] },
        { "a collection", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0] },
        { "not a font", "<html></html>"u8.ToArray() },
        { "no cmap table", SfntBuilder.Font(SfntBuilder.TrueType, ("head", new byte[54])) },
        { "table past the end", SfntBuilder.Font(SfntBuilder.TrueType, (3, 1, SfntBuilder.Format4([('A', 'C', 1, 0), EndSegment])))[..40] },
        { "only a symbol subtable", SfntBuilder.Font(SfntBuilder.TrueType, (3, 0, SfntBuilder.Format4([('A', 'C', 1, 0), EndSegment]))) },
        { "only an old format", SfntBuilder.Font(SfntBuilder.TrueType, (3, 1, [0, 6, 0, 10, 0, 0, 0, 0, 0, 0])) },
        { "format 12 range past Unicode", SfntBuilder.Font(SfntBuilder.TrueType, (3, 10, SfntBuilder.Format12((0x10FFFF, 0x110000, 1)))) },
        { "format 12 groups past the table", SfntBuilder.Font(SfntBuilder.TrueType, (3, 10, SfntBuilder.Format12((1, 2, 3))[..20])) },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Rejects_what_is_not_a_usable_font(string name, byte[] data)
    {
        // The exact exception type matters: an index or range error escaping from the parser would
        // fail this test.
        var e = Assert.Throws<InvalidDataException>(() => OpenTypeCharacterMap.Read(data));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    [Fact]
    public void Load_names_the_file_it_rejects()
    {
        // The random name keeps parallel runs from sharing a file, and the finally block removes
        // it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"quellary-font-{Guid.NewGuid():N}.otf");
        File.WriteAllBytes(path, "not a font"u8.ToArray());
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => OpenTypeCharacterMap.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
