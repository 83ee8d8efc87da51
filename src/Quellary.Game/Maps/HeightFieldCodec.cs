/*
 * Encode turns heights into whole multiples of a step, keeps each as the difference from its
 * predecessor, then deflates and base64-encodes the bytes. Decode runs the stages backwards and
 * sums the differences. The text carries neither step nor sample count, so the caller must supply
 * the same ones to both sides.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quellary.Game.Maps;

/// <summary>Packs heights as base64 of deflated little-endian 16-bit deltas of heights quantised to a step.</summary>
/// <remarks>Smooth ground makes the deltas small, which is what makes deflate pay off.</remarks>
public static class HeightFieldCodec
{
    public static string Encode(ReadOnlySpan<float> heights, float step)
    {
        var raw = new byte[heights.Length * 2];
        // With step 0.5, heights 1, 1.5, 1 quantise to 2, 3, 2 and are stored as 2, 1, -1. The
        // first sample is measured from 0, so it too must fit in 16 bits.
        var previous = 0;
        for (var i = 0; i < heights.Length; i++)
        {
            var quantised = (int)MathF.Round(heights[i] / step);
            var delta = quantised - previous;
            if (delta is < short.MinValue or > short.MaxValue)
            {
                throw new ArgumentException($"Height {heights[i]} at sample {i} jumps too far for a 16-bit delta.");
            }
            BinaryPrimitives.WriteInt16LittleEndian(raw.AsSpan(i * 2), (short)delta);
            previous = quantised;
        }
        using var packed = new MemoryStream();
        // Disposing the deflate stream writes out its final block, so this scope must end before
        // packed is read.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(raw);
        }
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>The heights in metres; throws <see cref="FormatException"/> when the text is not a packed field of that many samples.</summary>
    public static float[] Decode(string text, int count, float step)
    {
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new FormatException("is not base64 text");
        }
        var raw = new byte[count * 2];
        int read;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            read = ReadAll(deflate, raw);
            // ReadAll stops once the buffer is full, so one further byte is what tells an
            // over-long field from an exact one.
            if (read == raw.Length && deflate.ReadByte() >= 0)
            {
                throw new FormatException($"holds more than {count} samples");
            }
        }
        catch (InvalidDataException)
        {
            throw new FormatException("is not deflated data");
        }
        if (read != raw.Length)
        {
            throw new FormatException($"holds {read / 2} samples, not {count}");
        }
        var heights = new float[count];
        var quantised = 0;
        for (var i = 0; i < count; i++)
        {
            // Summing whole units and scaling afterwards keeps rounding errors from building up
            // along the grid.
            quantised += BinaryPrimitives.ReadInt16LittleEndian(raw.AsSpan(i * 2));
            heights[i] = quantised * step;
        }
        return heights;
    }

    /// <summary>
    /// One Read may return fewer bytes than asked for, so this repeats until the buffer is full or
    /// the stream ends.
    /// </summary>
    private static int ReadAll(Stream stream, byte[] buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total;
    }
}
