/*
 * Synthesizes dispatcher calls as speech-like buzz and noise, without any words. Each public
 * method hands RadioCall a clip name, a seed, a syllable count and a voice pitch in hertz;
 * RadioCall lays out the syllables, mixes squelch, hiss and voice into one buffer, then filters
 * the whole mix. One noise generator is passed by reference through the helpers, so adding,
 * removing or reordering a draw alters everything drawn after it.
 */
using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    public static AudioClip Radio_AcceptJob1() => RadioCall(nameof(Radio_AcceptJob1), 11u, 9, 115f);

    public static AudioClip Radio_AcceptJob2() => RadioCall(nameof(Radio_AcceptJob2), 23u, 12, 128f);

    public static AudioClip Radio_OnScene1() => RadioCall(nameof(Radio_OnScene1), 37u, 8, 140f);

    public static AudioClip Radio_OnScene2() => RadioCall(nameof(Radio_OnScene2), 41u, 11, 110f);

    public static AudioClip Radio_PromptJob1() => RadioCall(nameof(Radio_PromptJob1), 53u, 14, 120f);

    public static AudioClip Radio_PromptJob2() => RadioCall(nameof(Radio_PromptJob2), 67u, 10, 135f);

    public static AudioClip Radio_PromptJob3() => RadioCall(nameof(Radio_PromptJob3), 71u, 16, 105f);

    public static AudioClip Radio_PromptJob4() => RadioCall(nameof(Radio_PromptJob4), 83u, 13, 150f);

    public static AudioClip Radio_Random1() => RadioCall(nameof(Radio_Random1), 97u, 7, 125f);

    public static AudioClip Radio_Random2() => RadioCall(nameof(Radio_Random2), 101u, 15, 118f);

    /// <summary>
    /// A dispatcher's call: squelch and key-up, syllables of buzz and breath through two moving formants,
    /// all squeezed into the radio's narrow band, then the squelch tail.
    /// </summary>
    private static AudioClip RadioCall(string name, uint seed, int syllables, float voicePitch)
    {
        const int rate = RadioRate;
        var noise = new SynthNoise(seed * 2654435761u);
        var layout = new (float Start, float Length)[syllables];
        var cursor = 0.16f;
        // Timing is drawn before any audio because the buffer length depends on where speech ends.
        // Draws of 0.5 give a syllable of 0.155 s and a gap of 0.065 s, moving the cursor from
        // 0.16 to 0.38.
        for (var k = 0; k < syllables; k++)
        {
            var length = 0.09f + 0.13f * noise.NextUnit();
            layout[k] = (cursor, length);
            cursor += length + 0.03f + 0.07f * noise.NextUnit();
            // The longer pause follows k = 3, 7, 11 and so on, even after the last syllable, so an
            // eight-syllable call ends with one.
            if (k % 4 == 3)
            {
                cursor += 0.18f;
            }
        }
        var speechEnd = cursor;
        // The closing squelch starts 0.05 s after speechEnd and runs about 0.165 s, so 0.3 s holds
        // it with a little silence to spare.
        var samples = new float[SamplesFor(speechEnd + 0.3f, rate)];

        AddSquelch(samples, rate, 0f, 1200f, ref noise);
        var hiss = Biquad.BandPass(2200f, 0.6f, rate);
        for (var i = SamplesFor(0.05f, rate); i < SamplesFor(speechEnd + 0.05f, rate); i++)
        {
            samples[i] += 0.04f * hiss.Process(noise.Next());
        }
        foreach (var (start, length) in layout)
        {
            AddSyllable(samples, rate, start, length, voicePitch * (0.9f + 0.2f * noise.NextUnit()), ref noise);
        }
        AddSquelch(samples, rate, speechEnd + 0.05f, 1000f, ref noise);

        var band = Biquad.BandPass(1400f, 0.7f, rate);
        // Built as a low-pass at 3000 Hz, so it trims the top of what the band-pass lets through.
        var lowCut = Biquad.LowPass(3000f, 0.7f, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            // The handset's small speaker and a little overdrive make it read as a radio.
            samples[i] = MathF.Tanh(2f * lowCut.Process(band.Process(samples[i])));
        }
        return Finish(name, samples, rate, loops: false);
    }

    private static void AddSyllable(float[] samples, int rate, float start, float length, float pitch, ref SynthNoise noise)
    {
        var first = SamplesFor(start, rate);
        var count = Math.Min(SamplesFor(length, rate), samples.Length - first);
        var f1 = 300f + 500f * noise.NextUnit();
        var f2 = 900f + 1400f * noise.NextUnit();
        var glide = 0.7f + 0.6f * noise.NextUnit();
        var breathy = 0.2f + 0.5f * noise.NextUnit();
        var formant1 = Biquad.BandPass(f1, 4f, rate);
        var formant2 = Biquad.BandPass(f2, 5f, rate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var progress = (float)i / count;
            // Retuning every 64 samples, about 2.9 ms at 22050 Hz, slides the second formant from
            // f2 towards f2 * glide in small steps; the first stays fixed.
            if (i % 64 == 0)
            {
                formant2.SetBandPass(f2 * (1f + (glide - 1f) * progress), 5f, rate);
            }
            // Phase accumulates in cycles, so the pitch can sink from 105% to 95% across the
            // syllable without a jump in the wave.
            phase += pitch * (1.05f - 0.1f * progress) / rate;
            phase -= MathF.Floor(phase);
            var source = (2f * phase - 1f) * (1f - breathy) + noise.Next() * breathy;
            // Progress stays below 1, so the sine is not negative and the fractional power is
            // valid. The power widens the swell: at progress 0.1 it gives about 0.44 instead of
            // 0.31.
            var envelope = MathF.Pow(MathF.Sin(MathF.PI * progress), 0.7f);
            samples[first + i] += envelope * (1.2f * formant1.Process(source) + 0.9f * formant2.Process(source));
        }
    }

    /// <summary>The squelch: a short beep and a burst of hiss.</summary>
    private static void AddSquelch(float[] samples, int rate, float start, float tone, ref SynthNoise noise)
    {
        var first = SamplesFor(start, rate);
        var beep = Math.Min(SamplesFor(0.045f, rate), samples.Length - first);
        for (var i = 0; i < beep; i++)
        {
            samples[first + i] += 0.35f * MathF.Sin(2f * MathF.PI * tone * i / rate);
        }
        // The burst follows the beep and gets only the room left in the buffer; by 0.12 s its
        // decay is down to about 5%.
        var burst = Math.Min(SamplesFor(0.12f, rate), samples.Length - first - beep);
        var filter = Biquad.BandPass(2500f, 0.8f, rate);
        for (var i = 0; i < burst; i++)
        {
            samples[first + beep + i] += 0.5f * filter.Process(noise.Next()) * MathF.Exp(-(float)i / rate / 0.04f);
        }
    }
}
