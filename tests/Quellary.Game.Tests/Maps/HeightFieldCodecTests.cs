/*
 * Property tests that encode random height arrays, empty ones included, and decode them again with
 * the same count and step. Heights on the step grid must match exactly; others may be off by half
 * a step.
 */
using CsCheck;
using Quellary.Game.Maps;

namespace Quellary.Game.Tests.Maps;

public class HeightFieldCodecTests
{
    private static readonly Gen<float> Steps = Gen.OneOf(0.01f, 0.05f, 0.25f, 1f);

    [Fact]
    public void Heights_on_the_step_grid_come_back_exactly() =>
        Gen.Select(Gen.Int[-2000, 2000].Array[0, 400], Steps).Sample((deltas, step) =>
        {
            var heights = new float[deltas.Length];
            var quantised = 0;
            for (var i = 0; i < deltas.Length; i++)
            {
                // Summing whole steps keeps each height on the grid without drift: deltas 3 and -1
                // at step 0.25 give heights 0.75 and 0.5.
                quantised += deltas[i];
                heights[i] = quantised * step;
            }

            Assert.Equal(heights, HeightFieldCodec.Decode(HeightFieldCodec.Encode(heights, step), heights.Length, step));
        });

    [Fact]
    public void Any_heights_come_back_to_within_half_a_step() =>
        Gen.Select(Gen.Float[-500f, 500f].Array[0, 400], Steps.Where(step => step >= 0.05f)).Sample((heights, step) =>
        {
            var decoded = HeightFieldCodec.Decode(HeightFieldCodec.Encode(heights, step), heights.Length, step);

            Assert.Equal(heights.Length, decoded.Length);
            // Half a step, and a little for the rounding of a height as large as these.
            Assert.All(heights.Zip(decoded), p => Assert.InRange(p.Second - p.First, -step / 2f - 1e-4f, step / 2f + 1e-4f));
        });
}
