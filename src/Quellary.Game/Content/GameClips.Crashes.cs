using Quellary.Engine.Audio;
using Quellary.Game.Effects;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    private static readonly Lazy<CrashClipSet> SharedCrashes = new(() => new CrashClipSet(BigHitSound(), SmallHitSound(), BurningSound()));

    /// <summary>The crash clips, made once and shared by the traffic's hit source and every car's burning source.</summary>
    public static CrashClipSet Crashes => SharedCrashes.Value;

    /// <summary>A hard crash: a body thump, a crunch of metal and a scatter of rattling bits and glass.</summary>
    public static AudioClip BigHitSound()
    {
        var samples = new float[SamplesFor(1.2f, FullRate)];
        var noise = new SynthNoise(0xB16u);
        AddBodyThump(samples, 0f, 95f, 42f, 0.22f, 1f);
        AddMetalCrunch(samples, 0f, 0.35f, 7000f, 700f, 0.9f, ref noise);
        for (var i = 0; i < 14; i++)
        {
            var start = 0.04f + noise.NextUnit() * noise.NextUnit() * 0.8f;
            AddClatter(samples, start, 900f + noise.NextUnit() * 2600f, 0.05f + noise.NextUnit() * 0.06f, 0.25f + noise.NextUnit() * 0.3f, ref noise);
        }
        for (var i = 0; i < 9; i++)
        {
            var start = 0.08f + noise.NextUnit() * 0.6f;
            AddRing(samples, start, 3200f + noise.NextUnit() * 3500f, 0.06f, 0.08f);
        }
        return Finish(nameof(BigHitSound), samples, FullRate, loops: false);
    }

    /// <summary>A knock: a short thump with a ring of panel metal.</summary>
    public static AudioClip SmallHitSound()
    {
        var samples = new float[SamplesFor(0.45f, FullRate)];
        var noise = new SynthNoise(0x5A11u);
        AddBodyThump(samples, 0f, 150f, 80f, 0.07f, 0.8f);
        AddClatter(samples, 0f, 1800f, 0.05f, 0.7f, ref noise);
        AddRing(samples, 0.002f, 610f, 0.14f, 0.35f);
        AddRing(samples, 0.002f, 1185f, 0.09f, 0.2f);
        return Finish(nameof(SmallHitSound), samples, FullRate, loops: false);
    }

    /// <summary>A car on fire, to loop: a low roar with crackles.</summary>
    public static AudioClip BurningSound()
    {
        const float loopSeconds = 4f;
        const float overlapSeconds = 0.5f;
        var length = SamplesFor(loopSeconds, FullRate);
        var overlap = SamplesFor(overlapSeconds, FullRate);
        var render = new float[length + overlap];
        var noise = new SynthNoise(0xF14Eu);
        var roar = Biquad.LowPass(260f, 0.8f, FullRate);
        var hiss = Biquad.BandPass(2400f, 0.6f, FullRate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (float)i / FullRate;
            var swell = 0.8f + 0.2f * MathF.Sin(t * 2.1f) * MathF.Sin(t * 0.7f + 1f);
            render[i] = roar.Process(noise.Next()) * 2.2f * swell + hiss.Process(noise.Next()) * 0.12f;
        }
        var crackles = (int)((loopSeconds + overlapSeconds) * 22f);
        for (var i = 0; i < crackles; i++)
        {
            AddClatter(render, noise.NextUnit() * (loopSeconds + overlapSeconds - 0.05f), 1200f + noise.NextUnit() * 4000f, 0.006f + noise.NextUnit() * 0.02f,
                0.15f + noise.NextUnit() * noise.NextUnit() * 0.8f, ref noise);
        }
        return Finish(nameof(BurningSound), FoldLoop(render, length), FullRate, loops: true);
    }

    /// <summary>A low sine whose pitch falls as it decays: the mass of a body being hit.</summary>
    private static void AddBodyThump(float[] samples, float start, float from, float to, float decay, float gain)
    {
        var first = SamplesFor(start, FullRate);
        var phase = 0f;
        for (var i = first; i < samples.Length; i++)
        {
            var t = (float)(i - first) / FullRate;
            var envelope = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay);
            if (envelope < 1e-4f && t > decay)
            {
                break;
            }
            phase += MathF.Tau * (to + (from - to) * MathF.Exp(-t / (decay * 0.5f))) / FullRate;
            samples[i] += MathF.Sin(phase) * envelope * gain;
        }
    }

    /// <summary>Noise whose brightness falls from <paramref name="bright"/> to <paramref name="dull"/>: metal folding.</summary>
    private static void AddMetalCrunch(float[] samples, float start, float decay, float bright, float dull, float gain, ref SynthNoise noise)
    {
        var first = SamplesFor(start, FullRate);
        var filter = Biquad.LowPass(bright, 0.9f, FullRate);
        var end = Math.Min(samples.Length, first + SamplesFor(decay * 6f, FullRate));
        for (var i = first; i < end; i++)
        {
            var t = (float)(i - first) / FullRate;
            if (i % 32 == 0)
            {
                filter.SetLowPass(dull + (bright - dull) * MathF.Exp(-t / (decay * 0.6f)), 0.9f, FullRate);
            }
            // Grainy: the level jumps a little from grain to grain, as torn metal does.
            var grain = 0.6f + 0.4f * MathF.Abs(MathF.Sin(t * 310f) * MathF.Sin(t * 57f));
            samples[i] += filter.Process(noise.Next()) * MathF.Exp(-t / decay) * grain * gain;
        }
    }

    /// <summary>A short burst of band-passed noise: a loose part or a crackle.</summary>
    private static void AddClatter(float[] samples, float start, float centre, float decay, float gain, ref SynthNoise noise)
    {
        var first = SamplesFor(start, FullRate);
        var filter = Biquad.BandPass(centre, 2.5f, FullRate);
        var end = Math.Min(samples.Length, first + SamplesFor(decay * 6f, FullRate));
        for (var i = first; i < end; i++)
        {
            var t = (float)(i - first) / FullRate;
            samples[i] += filter.Process(noise.Next()) * MathF.Exp(-t / decay) * gain * 3f;
        }
    }

    /// <summary>A decaying sine: a panel or a shard of glass ringing.</summary>
    private static void AddRing(float[] samples, float start, float frequency, float decay, float gain)
    {
        var first = SamplesFor(start, FullRate);
        var end = Math.Min(samples.Length, first + SamplesFor(decay * 7f, FullRate));
        for (var i = first; i < end; i++)
        {
            var t = (float)(i - first) / FullRate;
            samples[i] += MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-t / decay) * gain;
        }
    }

}
