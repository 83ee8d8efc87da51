using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    /// <summary>The hose at full flow: a broad hiss of water with the rumble of the pump under it, looping.</summary>
    public static AudioClip HoseSpray()
    {
        const float loopSeconds = 3f;
        const float overlapSeconds = 0.4f;
        var length = SamplesFor(loopSeconds, FullRate);
        var render = new float[length + SamplesFor(overlapSeconds, FullRate)];
        var noise = new SynthNoise(0x40E5u);
        var hiss = Biquad.BandPass(3200f, 0.45f, FullRate);
        var body = Biquad.LowPass(700f, 0.7f, FullRate);
        var pump = Biquad.LowPass(120f, 0.9f, FullRate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (float)i / FullRate;
            // The stream breaks up unevenly: a slow wobble on the hiss.
            var wobble = 0.85f + 0.15f * MathF.Sin(t * 9.3f) * MathF.Sin(t * 3.1f + 0.6f);
            render[i] = hiss.Process(noise.Next()) * 0.9f * wobble + body.Process(noise.Next()) * 0.35f + pump.Process(noise.Next()) * 0.9f;
        }
        return Finish(nameof(HoseSpray), FoldLoop(render, length), FullRate, loops: true);
    }

    /// <summary>A building or wreck on fire: a low roar with wood and metal snapping in it, looping.</summary>
    public static AudioClip FireCrackle()
    {
        const float loopSeconds = 5f;
        const float overlapSeconds = 0.5f;
        var length = SamplesFor(loopSeconds, FullRate);
        var render = new float[length + SamplesFor(overlapSeconds, FullRate)];
        var noise = new SynthNoise(0xC2AC1u);
        var roar = Biquad.LowPass(180f, 0.8f, FullRate);
        var flutter = Biquad.BandPass(600f, 0.8f, FullRate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (float)i / FullRate;
            var gust = 0.7f + 0.3f * MathF.Sin(t * 1.3f) * MathF.Sin(t * 0.45f + 2f);
            render[i] = roar.Process(noise.Next()) * 2.4f * gust + flutter.Process(noise.Next()) * 0.25f * gust;
        }
        var total = loopSeconds + overlapSeconds;
        for (var i = 0; i < (int)(total * 34f); i++)
        {
            // Mostly small ticks, now and then a loud snap.
            var loud = noise.NextUnit() * noise.NextUnit() * noise.NextUnit();
            AddClatter(render, noise.NextUnit() * (total - 0.05f), 900f + noise.NextUnit() * 5000f, 0.004f + noise.NextUnit() * 0.012f,
                0.1f + loud * 1.4f, ref noise);
        }
        return Finish(nameof(FireCrackle), FoldLoop(render, length), FullRate, loops: true);
    }

    /// <summary>Folds the tail past <paramref name="length"/> over the head with a crossfade, so the loop point falls inside continuous sound.</summary>
    private static float[] FoldLoop(float[] render, int length)
    {
        var overlap = render.Length - length;
        var samples = new float[length];
        Array.Copy(render, samples, length);
        for (var i = 0; i < overlap; i++)
        {
            var fade = (float)i / overlap;
            samples[i] = samples[i] * fade + render[length + i] * (1f - fade);
        }
        return samples;
    }
}
