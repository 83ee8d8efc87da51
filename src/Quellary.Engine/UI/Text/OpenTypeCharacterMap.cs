/*
 * Collects the codepoints a font can draw from the raw bytes of its file. Read checks the version
 * tag, finds the 'cmap' table and merges each Unicode subtable of format 4 or 12 into one sorted
 * set, so a codepoint counts when at least one of them maps it to a glyph other than 0. The set
 * then becomes the array that lookups search. Byte reads go through Slice, which turns a position
 * outside the data into InvalidDataException, the exception Load catches to add the path.
 */
using System.Buffers.Binary;

namespace Quellary.Engine.UI.Text;

/// <summary>The characters an OpenType or TrueType font has glyphs for, read from its 'cmap' table (formats 4 and 12).</summary>
public sealed class OpenTypeCharacterMap
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint CffTag = 0x4F54544F; // "OTTO"
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170; // "cmap"
    private const int MaxCodepoint = 0x10FFFF;

    /// <summary>
    /// Ascending and without duplicates, because Read fills it from a SortedSet; the binary search
    /// in Contains gives wrong answers on any other order.
    /// </summary>
    private readonly int[] _codepoints;

    private OpenTypeCharacterMap(int[] codepoints) => _codepoints = codepoints;

    /// <summary>Every mapped codepoint, ascending, without the ones that map to the missing glyph.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>True when the font has a glyph for the codepoint.</summary>
    public bool Contains(int codepoint) => Array.BinarySearch(_codepoints, codepoint) >= 0;

    /// <summary>Reads the map of a font file; throws <see cref="InvalidDataException"/> naming the file when it is not a usable font.</summary>
    public static OpenTypeCharacterMap Load(string path)
    {
        try
        {
            return Read(File.ReadAllBytes(path));
        }
        catch (InvalidDataException e)
        {
            // Only bad font data gets the path added; errors from opening or reading the file pass
            // through unchanged.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Reads the map of a font held in memory; throws <see cref="InvalidDataException"/> when it is not a usable font.</summary>
    public static OpenTypeCharacterMap Read(ReadOnlySpan<byte> font)
    {
        var version = U32(font, 0);
        if (version == CollectionTag)
        {
            throw new InvalidDataException("a font collection (.ttc), not a single font");
        }

        if (version != TrueTypeVersion && version != CffTag)
        {
            throw new InvalidDataException($"not an OpenType font (version 0x{version:X8})");
        }

        var cmap = FindTable(font, CmapTag);
        var codepoints = new SortedSet<int>();
        // Tells a font with no readable subtable, which is an error, from one whose subtables map
        // nothing, which gives an empty map.
        var readAny = false;
        int subtableCount = U16(cmap, 2);
        for (var i = 0; i < subtableCount; i++)
        {
            // Records of 8 bytes follow a 4-byte header: platform, encoding, then a 32-bit offset
            // counted from the start of 'cmap'.
            var record = 4 + (i * 8);
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            if (!IsUnicode(platform, encoding))
            {
                continue;
            }

            // Clamping keeps the cast from turning a huge offset negative; the clamped value still
            // lies past the table, so Slice rejects it. The span runs to the end of 'cmap', not to
            // the subtable's own length.
            var subtable = From(cmap, (int)Math.Min(U32(cmap, record + 4), int.MaxValue));
            switch (U16(subtable, 0))
            {
                case 4:
                    ReadFormat4(subtable, codepoints);
                    readAny = true;
                    break;
                case 12:
                    ReadFormat12(subtable, codepoints);
                    readAny = true;
                    break;
            }
        }

        if (!readAny)
        {
            throw new InvalidDataException("no Unicode 'cmap' subtable of format 4 or 12");
        }

        return new OpenTypeCharacterMap([.. codepoints]);
    }

    // Platform 0 is Unicode in every encoding; on Windows (3) only BMP (1) and full repertoire (10) are Unicode.
    private static bool IsUnicode(int platform, int encoding) =>
        platform == 0 || (platform == 3 && encoding is 1 or 10);

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, uint tag)
    {
        int tableCount = U16(font, 4);
        for (var i = 0; i < tableCount; i++)
        {
            // The table directory starts after 12 bytes, with 16 bytes per record: tag at 0,
            // offset from the start of the font at 8, length at 12.
            var record = 12 + (i * 16);
            if (U32(font, record) == tag)
            {
                var offset = U32(font, record + 8);
                var length = U32(font, record + 12);
                if (offset > int.MaxValue || length > int.MaxValue)
                {
                    throw new InvalidDataException("table outside the file");
                }

                return Slice(font, (int)offset, (int)length);
            }
        }

        throw new InvalidDataException("no 'cmap' table");
    }

    /// <summary>
    /// Format 4 keeps four parallel arrays of 16-bit values, one entry per segment. Two padding
    /// bytes separate the ends from the starts, so 3 segments put the arrays at 14, 22, 28 and 34.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> table, SortedSet<int> codepoints)
    {
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + (s * 2));
            int start = U16(table, starts + (s * 2));
            int delta = U16(table, deltas + (s * 2));
            var rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(table, rangeOffsetAt);
            // 0xFFFF belongs to the closing segment and is no character. An int counter can pass
            // 0xFFFF without wrapping.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph ids are modulo 65536, so an unsigned delta can act as a negative one:
                    // 0x41 + 0xFFC4 = 0x10005, which gives glyph 5.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to where it is stored, into the glyph-id array that follows.
                    glyph = U16(table, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    // A stored 0 means the missing glyph and must stay 0; adding the delta would
                    // make it look mapped.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    codepoints.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, SortedSet<int> codepoints)
    {
        var groups = U32(table, 12);
        // Reading the count at 12 has already proved 16 bytes exist, so the subtraction can't go
        // negative. The limit also keeps the count and the group positions within int.
        if (groups > (uint)(table.Length - 16) / 12)
        {
            throw new InvalidDataException("'cmap' format 12 groups run past the table");
        }

        for (var g = 0; g < (int)groups; g++)
        {
            var group = 16 + (g * 12);
            var start = U32(table, group);
            var end = U32(table, group + 4);
            var firstGlyph = U32(table, group + 8);
            if (start > end || end > MaxCodepoint)
            {
                throw new InvalidDataException($"'cmap' format 12 group {g} has an invalid range");
            }

            // The range check above keeps c far below the uint limit, so the loop ends and the
            // cast is exact. A group starting at glyph 0 loses just its first codepoint.
            for (var c = start; c <= end; c++)
            {
                if (firstGlyph + (c - start) != 0)
                {
                    codepoints.Add((int)c);
                }
            }
        }
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int offset, int length)
    {
        // Comparing with the space left, rather than adding offset and length, avoids an int
        // overflow.
        if (offset < 0 || offset > data.Length || length > data.Length - offset)
        {
            throw new InvalidDataException("table outside the file");
        }

        return data.Slice(offset, length);
    }

    /// <summary>
    /// For an offset past the end the length becomes 0, and Slice throws on the offset itself.
    /// </summary>
    private static ReadOnlySpan<byte> From(ReadOnlySpan<byte> data, int offset) =>
        Slice(data, offset, data.Length - Math.Min(offset, data.Length));

    private static ushort U16(ReadOnlySpan<byte> data, int offset) =>
        BinaryPrimitives.ReadUInt16BigEndian(Slice(data, offset, 2));

    private static uint U32(ReadOnlySpan<byte> data, int offset) =>
        BinaryPrimitives.ReadUInt32BigEndian(Slice(data, offset, 4));
}
