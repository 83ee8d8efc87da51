/*
 * Builds one-shot effects and looping sirens as sample arrays computed in code. Each one-shot
 * except the stinger allocates a buffer and mixes layers into it with the Add helpers, while the
 * three sirens get their samples from Sweep; Finish then turns the array into a clip. The helpers
 * add to what is already there, take their start in seconds and stop at the buffer's end. Noise is
 * seeded with a constant and passed by ref, so layers draw from one running sequence and
 * reordering them changes the sound.
 */
using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    /// <summary>A short two-tone chime for popups and messages.</summary>
    public static AudioClip NotificationBeep()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(0.55f, rate)];
        AddChimeTone(samples, rate, 0f, 0.25f, 880f, 0.09f);
        // Starts while the first tone is still fading and ends at 0.12 + 0.43 = 0.55 s, exactly
        // the buffer's length. A longer tone would be cut.
        AddChimeTone(samples, rate, 0.12f, 0.43f, 1318.5f, 0.16f);
        return Finish(nameof(NotificationBeep), samples, rate, loops: false);
    }

    /// <summary>Climbing in: a rustle on the seat, then the door shutting.</summary>
    public static AudioClip EnterVehicle()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(0.9f, rate)];
        var noise = new SynthNoise(0xE17E5u);
        AddRustle(samples, rate, 0.02f, 0.34f, 0.35f, ref noise);
        // The rustle is over at 0.36 s, so the door shuts after a short gap and ends at 0.77 s.
        AddClunk(samples, rate, 0.42f, 1f, ref noise);
        return Finish(nameof(EnterVehicle), samples, rate, loops: false);
    }

    /// <summary>Climbing out: the hinge creaks open, then the door shuts.</summary>
    public static AudioClip ExitVehicle()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(1.1f, rate)];
        var noise = new SynthNoise(0xE817u);
        AddCreak(samples, rate, 0.02f, 0.48f, ref noise);
        // The creak ends at 0.50 s and the clunk runs from 0.62 to 0.97 s, inside the 1.1 s
        // buffer.
        AddClunk(samples, rate, 0.62f, 0.9f, ref noise);
        return Finish(nameof(ExitVehicle), samples, rate, loops: false);
    }

    /// <summary>A truck hitting water: a noise burst whose brightness and level decay, with a few drops after it.</summary>
    public static AudioClip WaterSplash()
    {
        const int rate = FullRate;
        var samples = new float[SamplesFor(1.3f, rate)];
        var noise = new SynthNoise(0x5A1A5u);
        var filter = Biquad.LowPass(5000f, 0.7f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // The filter is retuned only every 32 samples, which spares recomputing it for each
            // one. The cutoff starts at 5000 Hz, matching the filter as created, and has fallen to
            // about 2090 Hz after 0.3 s.
            if (i % 32 == 0)
            {
                filter.SetLowPass(400f + 4600f * MathF.Exp(-t / 0.3f), 0.7f, rate);
            }
            var envelope = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.28f);
            samples[i] += filter.Process(noise.Next()) * envelope;
        }
        for (var drop = 0; drop < 12; drop++)
        {
            // With NextUnit between 0 and 1, the last drop starts by 0.92 s and is over by 0.95 s,
            // well before the buffer ends.
            var start = 0.12f + noise.NextUnit() * 0.8f;
            var from = 500f + noise.NextUnit() * 400f;
            AddChirp(samples, rate, start, 0.03f, from, from * 2.2f, 0.12f + noise.NextUnit() * 0.1f);
        }
        return Finish(nameof(WaterSplash), samples, rate, loops: false);
    }

    /// <summary>A single whoop: a quick rise and a slower fall.</summary>
    public static AudioClip SirenStinger()
    {
        const int rate = FullRate;
        // Both branches give 1500 Hz at 0.35 s, so the pitch does not jump. The fall lasts 0.75 s
        // and reaches 600 Hz at 1.1 s; a change of length has to be carried into these numbers.
        var samples = Sweep(rate, 1.1f, static t => t < 0.35f
            ? 500f + 1000f * MathF.Sin(t / 0.35f * MathF.PI * 0.5f)
            : 1500f - 900f * ((t - 0.35f) / 0.75f), wholeCycles: false);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // Fades in a straight line from 0.8 s to silence at 1.1 s, since the tone itself would
            // stop at full level.
            samples[i] *= t < 0.8f ? 1f : 1f - (t - 0.8f) / 0.3f;
        }
        return Finish(nameof(SirenStinger), samples, rate, loops: false);
    }

    /// <summary>The slow siren, rising and falling once per loop.</summary>
    public static AudioClip SirenWail() =>
        Finish(nameof(SirenWail), Sweep(FullRate, 4f,
            static t => 650f + 700f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / 4f)), wholeCycles: true), FullRate, loops: true);

    /// <summary>The fast siren, six sweeps per loop.</summary>
    public static AudioClip SirenYelp() =>
        Finish(nameof(SirenYelp), Sweep(FullRate, 0.96f,
            static t => 700f + 650f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / 0.16f)), wholeCycles: true), FullRate, loops: true);

    /// <summary>A soft-clipped tone following a frequency curve.</summary>
    /// <remarks>With <paramref name="wholeCycles"/> the curve is scaled a hair so the loop holds a whole number of cycles and its seam does not click.</remarks>
    private static float[] Sweep(int rate, float seconds, Func<float, float> frequencyAt, bool wholeCycles)
    {
        var samples = new float[SamplesFor(seconds, rate)];
        var scale = 1.0;
        if (wholeCycles)
        {
            double cycles = 0;
            for (var i = 0; i < samples.Length; i++)
            {
                // Adds up the cycles with the same steps as the render loop below, so the scale
                // fits what is really rendered.
                cycles += frequencyAt((float)i / rate) / rate;
            }
            // A curve totalling 984.3 cycles is slowed by 984 / 984.3. The total must be above
            // half a cycle, as rounding to 0 would stop the tone.
            scale = Math.Round(cycles) / cycles;
        }
        double phase = 0;
        // Dividing by tanh(2.2), about 0.976, brings the clipped peaks back to 1. A sine value of
        // 0.5 comes out near 0.82, which gives the fuller tone.
        var shape = MathF.Tanh(2.2f);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(2.2f * MathF.Sin((float)(2 * Math.PI * phase))) / shape;
            phase += frequencyAt((float)i / rate) * scale / rate;
            // Only the fraction of a cycle is kept, so the sine's argument stays small and precise
            // however long the clip is.
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    private static void AddChimeTone(float[] samples, int rate, float start, float length, float frequency, float decay)
    {
        var first = SamplesFor(start, rate);
        // Goes negative when the start lies past the buffer's end, and the loop then does not run.
        var count = Math.Min(SamplesFor(length, rate), samples.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            // The 5 ms rise avoids a click at the start; after it the level falls to about 37%
            // every decay seconds.
            var envelope = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / decay);
            var w = 2f * MathF.PI * frequency * t;
            samples[first + i] += envelope * (MathF.Sin(w) + 0.2f * MathF.Sin(2f * w));
        }
    }

    private static void AddChirp(float[] samples, int rate, float start, float length, float from, float to, float gain)
    {
        var first = SamplesFor(start, rate);
        var count = Math.Min(SamplesFor(length, rate), samples.Length - first);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            // The phase is summed step by step because the frequency changes; multiplying the
            // current frequency by time would bend the pitch wrongly.
            phase += 2f * MathF.PI * (from + (to - from) * progress) / rate;
            // The half sine over the chirp's length starts at zero and returns close to it, so a
            // drop has no hard edges.
            samples[first + i] += gain * MathF.Sin(phase) * MathF.Sin(MathF.PI * progress);
        }
    }

    /// <summary>A door shutting: a falling low thump, a dull body of noise and a short latch click.</summary>
    private static void AddClunk(float[] samples, int rate, float start, float gain, ref SynthNoise noise)
    {
        var first = SamplesFor(start, rate);
        var count = Math.Min(SamplesFor(0.35f, rate), samples.Length - first);
        var body = Biquad.LowPass(900f, 0.8f, rate);
        var latch = Biquad.BandPass(2600f, 3f, rate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            // The thump falls from 110 Hz towards 55 Hz and is near 75 Hz after 0.04 s.
            phase += 2f * MathF.PI * (55f + 55f * MathF.Exp(-t / 0.04f)) / rate;
            var attack = MathF.Min(1f, t / 0.002f);
            var thump = MathF.Sin(phase) * MathF.Exp(-t / 0.06f);
            var dull = body.Process(noise.Next()) * MathF.Exp(-t / 0.03f);
            // Draws a second noise value per sample, after the body's. Its 8 ms decay makes the
            // latch die out first, then the noise body, then the thump.
            var click = latch.Process(noise.Next()) * MathF.Exp(-t / 0.008f);
            samples[first + i] += gain * attack * (0.9f * thump + 0.8f * dull + 1.5f * click);
        }
    }

    private static void AddRustle(float[] samples, int rate, float start, float length, float gain, ref SynthNoise noise)
    {
        var first = SamplesFor(start, rate);
        var count = Math.Min(SamplesFor(length, rate), samples.Length - first);
        var filter = Biquad.BandPass(700f, 0.8f, rate);
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            // Progress times length is time in seconds, so the level wavers nine times a second,
            // between 0.4 and 1.
            var wobble = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 9f * progress * length);
            samples[first + i] += gain * filter.Process(noise.Next()) * MathF.Sin(MathF.PI * progress) * wobble;
        }
    }

    /// <summary>A hinge creak: a rough, wandering buzz (stick-slip) through a resonance.</summary>
    private static void AddCreak(float[] samples, int rate, float start, float length, ref SynthNoise noise)
    {
        var first = SamplesFor(start, rate);
        var count = Math.Min(SamplesFor(length, rate), samples.Length - first);
        var resonance = Biquad.BandPass(1100f, 2f, rate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            // Swings slowly between 100 and 240 Hz, with fresh noise on every sample to roughen
            // it.
            var pitch = 170f + 70f * MathF.Sin(2f * MathF.PI * 1.3f * progress) + 25f * noise.Next();
            phase += pitch / rate;
            phase -= MathF.Floor(phase);
            // Phase is counted in cycles here, not radians, so 0 to 1 maps straight to a saw from
            // -1 to 1.
            var saw = 2f * phase - 1f;
            // Seven pulses over the whole creak whatever its length, unlike the rustle's fixed
            // rate, under a half sine that fades both ends.
            var envelope = MathF.Sin(MathF.PI * progress) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 7f * progress));
            samples[first + i] += 0.8f * resonance.Process(saw) * envelope;
        }
    }
}
