/*
 * Checks the crash clips that GameClips.Crashes shares: that repeated reads give the same object,
 * the clips' names and lengths, the weight of the big hit against the small one, and that the fire
 * has no quiet stretch.
 */
using Quellary.Engine.Audio;
using Quellary.Game.Content;

namespace Quellary.Game.Tests.Content;

public class CrashClipsTests
{
    /// <summary>
    /// Dividing the sum of squares by the sample rate turns it into energy over time, so clips of
    /// different rates compare fairly and a longer clip counts for more.
    /// </summary>
    private static double Energy(AudioClip clip) => clip.Samples.Sum(s => (double)s * s) / clip.SampleRate;

    [Fact]
    public void The_shared_set_holds_the_three_crash_clips_made_once()
    {
        var crashes = GameClips.Crashes;

        Assert.Same(crashes, GameClips.Crashes);
        Assert.Equal(["BigHitSound", "SmallHitSound", "BurningSound"], new[] { crashes.BigHitSound.Name, crashes.SmallHitSound.Name, crashes.BurningSound.Name });
        Assert.InRange(crashes.BigHitSound.LengthSeconds, 1f, 1.5f);
        Assert.InRange(crashes.SmallHitSound.LengthSeconds, 0.3f, 0.6f);
        Assert.InRange(crashes.BurningSound.LengthSeconds, 3f, 5f);
    }

    [Fact]
    public void The_big_hit_carries_more_than_twice_the_energy_of_the_small_hit()
    {
        Assert.True(Energy(GameClips.Crashes.BigHitSound) > 2 * Energy(GameClips.Crashes.SmallHitSound));
    }

    [Fact]
    public void The_fire_never_falls_silent_across_its_loop()
    {
        var clip = GameClips.Crashes.BurningSound;
        // A tenth of a second, 2205 samples at 22050 Hz; a shorter remainder at the end is not
        // measured.
        var window = clip.SampleRate / 10;
        for (var start = 0; start + window <= clip.Samples.Length; start += window)
        {
            var rms = Math.Sqrt(clip.Samples.AsSpan(start, window).ToArray().Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"quiet at {start / (float)clip.SampleRate:0.0} s");
        }
    }
}
