using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    /// <summary>A hydraulic ram at work: a pump's low buzz with a hiss over it, seamless as a loop.</summary>
    public static AudioClip HydraulicHum()
    {
        const int rate = FullRate;
        // A whole number of pump cycles, so the loop joins without a click.
        const float pump = 96f;
        var samples = new float[SamplesFor(1f, rate)];
        var noise = new SynthNoise(0x4D7A0u);
        var hiss = Biquad.BandPass(3200f, 0.9f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var buzz = MathF.Sin(2f * MathF.PI * pump * t) + 0.4f * MathF.Sin(2f * MathF.PI * pump * 2f * t);
            var throb = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 6f * t);
            samples[i] = 0.45f * buzz * throb + 0.25f * hiss.Process(noise.Next());
        }
        return Finish(nameof(HydraulicHum), samples, rate, loops: true);
    }

    /// <summary>The hitch tearing: a sharp metal crack, then a clang ringing down.</summary>
    public static AudioClip TrailerSnap()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(0.9f, rate)];
        var noise = new SynthNoise(0x5A4Au);
        var crack = Biquad.BandPass(1800f, 1.2f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var ring = MathF.Sin(2f * MathF.PI * 420f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 1130f * t);
            samples[i] = crack.Process(noise.Next()) * 1.6f * MathF.Exp(-t / 0.025f) + 0.5f * ring * MathF.Exp(-t / 0.25f);
        }
        return Finish(nameof(TrailerSnap), samples, rate, loops: false);
    }

    /// <summary>The hitch closing: a heavy clunk and a latch.</summary>
    public static AudioClip TrailerClunk()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(0.6f, rate)];
        var noise = new SynthNoise(0xC1C1u);
        AddClunk(samples, rate, 0.01f, 1f, ref noise);
        AddClunk(samples, rate, 0.16f, 0.5f, ref noise);
        return Finish(nameof(TrailerClunk), samples, rate, loops: false);
    }
}
