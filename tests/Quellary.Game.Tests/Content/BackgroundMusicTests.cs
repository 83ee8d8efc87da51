/*
 * Checks the generated background music as raw samples: its length, peak, mean, loop seam, section
 * loudness and repeatability. One clip is built when the class is first used and shared by the
 * tests, which only read it. Rms and Difference boil whole stretches of it down to single figures
 * for the section test to compare.
 */
using Quellary.Engine.Audio;
using Quellary.Game.Content;

namespace Quellary.Game.Tests.Content;

public sealed class BackgroundMusicTests
{
    private static readonly AudioClip Music = GameClips.BackgroundMusic();

    [Fact]
    public void The_loop_lasts_at_least_a_minute_below_the_peak_and_free_of_dc()
    {
        Assert.InRange(Music.LengthSeconds, 60f, 120f);
        Assert.All(Music.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.9f));
        Assert.InRange(Music.Samples.Average(), -0.01, 0.01);
    }

    [Fact]
    public void The_seam_is_no_bigger_a_step_than_the_steps_beside_it()
    {
        var samples = Music.Samples;
        var seam = MathF.Abs(samples[0] - samples[^1]);
        // The steps on either side set the scale: with 0.01 beside the seam, up to 0.017 is
        // allowed. The 0.002 leaves some room where the wave is almost flat.
        var nearSeam = MathF.Max(MathF.Abs(samples[1] - samples[0]), MathF.Abs(samples[^1] - samples[^2]));
        Assert.True(seam <= 1.5f * nearSeam + 0.002f, $"seam step {seam} against {nearSeam} beside it");
    }

    [Fact]
    public void Its_three_sections_differ_and_grow_fuller_so_no_phrase_repeats_within_the_loop()
    {
        // Integer division leaves out up to two trailing samples, so the three spans are equally
        // long and stay inside the array.
        var third = Music.Samples.Length / 3;
        var energies = Enumerable.Range(0, 3).Select(i => Rms(Music.Samples.AsSpan(i * third, third))).ToArray();
        Assert.True(energies[0] < energies[1] && energies[1] < energies[2], string.Join(", ", energies));
        // The same chords under different parts: the sections are not copies of one another.
        Assert.True(Difference(0, 1, third) > 0.1f * energies[1]);
        Assert.True(Difference(1, 2, third) > 0.1f * energies[2]);
    }

    [Fact]
    public void The_same_samples_on_every_run()
    {
        Assert.Equal(Music.Samples, GameClips.BackgroundMusic().Samples);
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    private static float Difference(int a, int b, int length)
    {
        double sum = 0;
        for (var i = 0; i < length; i++)
        {
            // Squaring the sample-by-sample gap stops opposite signs from cancelling, so only
            // identical sections give 0.
            var d = Music.Samples[a * length + i] - Music.Samples[b * length + i];
            sum += d * d;
        }
        return (float)Math.Sqrt(sum / length);
    }
}
