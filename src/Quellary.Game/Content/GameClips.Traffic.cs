using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    /// <summary>A car horn: two reedy tones a third apart; higher for small cars.</summary>
    public static AudioClip Horn(float pitch)
    {
        const int rate = FullRate;
        const float seconds = 0.45f;
        var samples = new float[SamplesFor(seconds, rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (seconds - t) / 0.04f);
            samples[i] = (Reed(t * 400f * pitch) + Reed(t * 500f * pitch)) * 0.5f * envelope;
        }
        return Finish($"Horn{pitch:0.00}", samples, rate, loops: false);
    }

    /// <summary>A hard crash: a low thump under a burst of crunching metal that rings out.</summary>
    public static AudioClip BigHit()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(1.2f, rate)];
        var noise = new SynthNoise(0xB16417u);
        var filter = Biquad.LowPass(3500f, 0.8f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var thump = MathF.Sin(2f * MathF.PI * (70f - 30f * t) * t) * MathF.Exp(-t / 0.12f);
            var crunch = filter.Process(noise.Next()) * MathF.Exp(-t / 0.25f);
            var ring = MathF.Sin(2f * MathF.PI * 1730f * t) * 0.15f * MathF.Exp(-t / 0.4f);
            samples[i] = thump + crunch * 1.3f + ring;
        }
        return Finish(nameof(BigHit), samples, rate, loops: false);
    }

    /// <summary>A bump: a short dull knock.</summary>
    public static AudioClip SmallHit()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(0.35f, rate)];
        var noise = new SynthNoise(0x5A11u);
        var filter = Biquad.LowPass(1800f, 0.7f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var knock = MathF.Sin(2f * MathF.PI * 140f * t) * MathF.Exp(-t / 0.05f);
            samples[i] = knock + filter.Process(noise.Next()) * 0.6f * MathF.Exp(-t / 0.06f);
        }
        return Finish(nameof(SmallHit), samples, rate, loops: false);
    }

    /// <summary>A loop of roaring flame with crackles.</summary>
    public static AudioClip Burning()
    {
        const int rate = FullRate;
        var samples = new float[2 * rate];
        var noise = new SynthNoise(0xF14Eu);
        var roar = Biquad.LowPass(600f, 0.7f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = roar.Process(noise.Next()) * 0.8f;
        }
        var crackleLength = rate / 50;
        for (var crackle = 0; crackle < 40; crackle++)
        {
            var start = (int)(noise.NextUnit() * (samples.Length - crackleLength));
            var level = 0.3f + noise.NextUnit() * 0.5f;
            for (var j = 0; j < crackleLength; j++)
            {
                samples[start + j] += noise.Next() * level * MathF.Exp(-j / (rate / 400f));
            }
        }
        // The loop's ends meet: its last 20 ms fade into its first.
        for (var j = 0; j < crackleLength; j++)
        {
            var w = (float)j / crackleLength;
            var at = samples.Length - crackleLength + j;
            samples[at] = samples[at] * (1f - w) + samples[j] * w;
        }
        return Finish(nameof(Burning), samples, rate, loops: true);
    }

    private static float Reed(float phase)
    {
        var x = phase - MathF.Floor(phase);
        return MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * x)) * 0.8f + (x < 0.5f ? 0.2f : -0.2f);
    }
}
