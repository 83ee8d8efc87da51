/*
 * Writes just enough of the sfnt layout for the character map tests. Format4 and Format12 produce
 * raw subtables, the first Font overload wraps them into a cmap table, and the second puts tables
 * behind a file header and directory. Both Font overloads first write records with offsets worked
 * out in advance and then append the data in the same order, so the two loops must stay in step.
 * Nothing is validated, which lets tests build broken fonts on purpose.
 */
using System.Buffers.Binary;

namespace Quellary.Engine.Tests.UI.Text;

/// <summary>Hand-assembles tiny font files: an sfnt header with one 'cmap' table made of raw subtables.</summary>
internal static class SfntBuilder
{
    public const uint TrueType = 0x00010000;
    /// <summary>
    /// The ASCII bytes of "OTTO", the sfnt version of fonts with CFF outlines.
    /// </summary>
    public const uint Cff = 0x4F54544F;

    public static byte[] Font(uint version, params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, (ushort)subtables.Length);
        // Subtable offsets count from the start of the cmap table: 4 header bytes plus 8 per
        // record. With two subtables the first one starts at 20.
        var offset = 4 + (subtables.Length * 8);
        foreach (var (platform, encoding, subtable) in subtables)
        {
            Put16(cmap, platform);
            Put16(cmap, encoding);
            Put32(cmap, (uint)offset);
            offset += subtable.Length;
        }

        foreach (var (_, _, subtable) in subtables)
        {
            cmap.AddRange(subtable);
        }

        // A blank head table goes first, so a reader has to look up cmap by its tag instead of
        // taking the first table.
        return Font(version, ("head", new byte[54]), ("cmap", [.. cmap]));
    }

    /// <summary>
    /// Writes the tables in the order given, without padding between them. Tags must have four
    /// ASCII characters, as each character becomes one byte of a fixed 16-byte record.
    /// </summary>
    public static byte[] Font(uint version, params (string Tag, byte[] Data)[] tables)
    {
        var file = new List<byte>();
        Put32(file, version);
        Put16(file, (ushort)tables.Length);
        // The three search helper fields stay zero, as do the checksums below, so these fonts only
        // suit a reader that does not depend on them.
        Put16(file, 0);
        Put16(file, 0);
        Put16(file, 0);
        // Table offsets count from the start of the file: 12 header bytes plus 16 per record, so
        // with two tables the first begins at 44.
        var offset = 12 + (tables.Length * 16);
        foreach (var (tag, data) in tables)
        {
            file.AddRange(tag.Select(c => (byte)c));
            Put32(file, 0);
            Put32(file, (uint)offset);
            Put32(file, (uint)data.Length);
            offset += data.Length;
        }

        foreach (var (_, data) in tables)
        {
            file.AddRange(data);
        }

        return [.. file];
    }

    /// <summary>A format 4 subtable; each segment gives its fields as stored, glyph ids are appended after the offsets.</summary>
    public static byte[] Format4((ushort Start, ushort End, short Delta, ushort RangeOffset)[] segments, params ushort[] glyphIds)
    {
        var body = new List<byte>();
        var count = (ushort)segments.Length;
        Put16(body, 4);
        // Length in bytes: 14 for the header, 2 for the padding, 8 per segment and 2 per glyph id.
        // Two segments and three glyph ids give 16 + 16 + 6 = 38.
        Put16(body, (ushort)(16 + (count * 8) + (glyphIds.Length * 2)));
        Put16(body, 0);
        // The format stores twice the segment count, not the count.
        Put16(body, (ushort)(count * 2));
        Put16(body, 0);
        Put16(body, 0);
        Put16(body, 0);
        // Segments are stored as four parallel arrays, ends first, and not as one record each. A
        // reader pairs the entries by index, so the loops must run in the same order.
        foreach (var s in segments)
        {
            Put16(body, s.End);
        }

        Put16(body, 0);
        foreach (var s in segments)
        {
            Put16(body, s.Start);
        }

        foreach (var s in segments)
        {
            // Keeps the bit pattern of a negative delta: -64 is stored as 0xFFC0, and adding it
            // modulo 65536 subtracts 64.
            Put16(body, unchecked((ushort)s.Delta));
        }

        foreach (var s in segments)
        {
            Put16(body, s.RangeOffset);
        }

        // Must directly follow the range offsets, because a range offset is counted in bytes from
        // its own slot into this array.
        foreach (var g in glyphIds)
        {
            Put16(body, g);
        }

        return [.. body];
    }

    public static byte[] Format12(params (uint Start, uint End, uint FirstGlyph)[] groups)
    {
        var body = new List<byte>();
        Put16(body, 12);
        Put16(body, 0);
        // 16 header bytes plus 12 per group. Unlike format 4, the length, language and count are
        // 32 bits wide here, after a 16-bit format and a reserved field.
        Put32(body, (uint)(16 + (groups.Length * 12)));
        Put32(body, 0);
        Put32(body, (uint)groups.Length);
        foreach (var (start, end, firstGlyph) in groups)
        {
            Put32(body, start);
            Put32(body, end);
            Put32(body, firstGlyph);
        }

        return [.. body];
    }

    /// <summary>
    /// Font files are big-endian whatever the machine, so the byte order is set explicitly here and
    /// in Put32.
    /// </summary>
    private static void Put16(List<byte> into, ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, value);
        into.AddRange(b.ToArray());
    }

    private static void Put32(List<byte> into, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        into.AddRange(b.ToArray());
    }
}
