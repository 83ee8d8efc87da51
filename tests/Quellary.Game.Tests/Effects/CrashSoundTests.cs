/*
 * Checks the three clips of CrashSounds: their names, lengths and peak level, the energy of the
 * big hit against the small one, and the join of the burning loop. The theory passes names rather
 * than clips, and Clip turns each name back into its sound.
 */
using Quellary.Engine.Audio;
using Quellary.Game.Effects;

namespace Quellary.Game.Tests.Effects;

public class CrashSoundTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(CrashSounds.BigHitSound), 1f, 1.5f },
        { nameof(CrashSounds.SmallHitSound), 0.3f, 0.6f },
        { nameof(CrashSounds.BurningSound), 3f, 5f },
    };

    /// <summary>
    /// Any name but the two hits gives the burning sound, so a new row in Clips needs its own arm
    /// here; without one the name assertion fails.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        nameof(CrashSounds.BigHitSound) => CrashSounds.BigHitSound,
        nameof(CrashSounds.SmallHitSound) => CrashSounds.SmallHitSound,
        _ => CrashSounds.BurningSound,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsAudibleFiniteAndOfItsLength(string name, float shortest, float longest)
    {
        var clip = Clip(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.LengthSeconds, shortest, longest);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The peak must equal the synth's level to three decimals, so each clip has to be scaled
        // to it rather than just kept below it.
        Assert.Equal(ClipSynth.PeakLevel, clip.Samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void TheBigHitCarriesMoreEnergyForLongerThanTheSmallHit()
    {
        // Squared samples summed and divided by the rate, so both loudness and length add to the
        // result.
        static double Energy(AudioClip clip) => clip.Samples.Sum(s => (double)s * s) / clip.SampleRate;

        Assert.True(Energy(CrashSounds.BigHitSound) > 2 * Energy(CrashSounds.SmallHitSound));
    }

    [Fact]
    public void TheBurningLoopJoinsWithoutAClick()
    {
        var samples = CrashSounds.BurningSound.Samples;
        // Across the loop point the step is no bigger than a typical step inside the clip.
        var typical = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            typical += MathF.Abs(samples[i] - samples[i - 1]);
        }
        // A clip of n samples has n - 1 steps between them.
        typical /= samples.Length - 1;
        // With an average step of 0.01, a jump of 0.06 or more fails.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) < 6 * typical, $"jump {MathF.Abs(samples[0] - samples[^1])} against a typical {typical}");
    }
}
