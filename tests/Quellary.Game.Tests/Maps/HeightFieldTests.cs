/*
 * Checks the height codec on fixed data, including its refusal of a wrong sample count, and then
 * the interpolation of HeightField both with and without wrapping.
 */
using Quellary.Game.Maps;

namespace Quellary.Game.Tests.Maps;

public class HeightFieldTests
{
    [Fact]
    public void Packed_heights_come_back_to_within_half_a_step()
    {
        var heights = Enumerable.Range(0, 600).Select(i => MathF.Sin(i * 0.05f) * 80f - 20f + i * 0.01f).ToArray();
        var decoded = HeightFieldCodec.Decode(HeightFieldCodec.Encode(heights, 0.05f), heights.Length, 0.05f);
        // Half of the 0.05 step is 0.025; the last 0.0001 allows for float rounding.
        Assert.All(heights.Zip(decoded), p => Assert.InRange(p.Second - p.First, -0.0251f, 0.0251f));
    }

    [Theory]
    [InlineData(599, "holds more than 599 samples")]
    [InlineData(601, "holds 600 samples, not 601")]
    public void A_sample_count_that_differs_is_refused(int count, string message)
    {
        var text = HeightFieldCodec.Encode(new float[600], 0.05f);
        Assert.Equal(message, Assert.Throws<FormatException>(() => HeightFieldCodec.Decode(text, count, 0.05f)).Message);
    }

    [Fact]
    public void Sampling_interpolates_and_a_wrapping_field_continues_across_its_edge()
    {
        // 4 x 4 samples 10 m apart from -20: column c has height c, so x = 15 sits halfway from column 3 back to column 0.
        var heights = Enumerable.Range(0, 16).Select(i => (float)(i % 4)).ToArray();
        var wrapping = new HeightField(-20f, -20f, 10f, 4, 4, wraps: true, heights);
        // (-5 + 20) / 10 is 1.5, halfway between columns 1 and 2.
        Assert.Equal(1.5f, wrapping.SampleHeight(-5f, 0f), 4);
        Assert.Equal(1.5f, wrapping.SampleHeight(15f, 3f), 4);
        // The second point is the first moved by one period, 4 * 10 = 40 m, on both axes.
        Assert.Equal(wrapping.SampleHeight(-17f, 4f), wrapping.SampleHeight(23f, 44f), 4);
        var bounded = new HeightField(-20f, -20f, 10f, 4, 4, wraps: false, heights);
        // Without wrapping, x = 15 lies beyond the last column at x = 10 and takes its height, 3;
        // x = -90 takes column 0's.
        Assert.Equal(3f, bounded.SampleHeight(15f, 0f), 4);
        Assert.Equal(0f, bounded.SampleHeight(-90f, 0f), 4);
    }
}
