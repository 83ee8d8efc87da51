/*
 * Synthesises each traffic sound sample by sample into a float array and returns it as an
 * AudioClip. The public methods mix sine tones, decaying envelopes and filtered noise at whatever
 * level the sum reaches, then pass the array to Finish, which scales it to a common peak. Only the
 * balance between layers therefore matters inside a method, not their absolute gain. Noise and
 * OnePole carry state from sample to sample, so they must be stepped in order.
 */
using Quellary.Engine.Audio;

namespace Quellary.Game.Audio;

/// <summary>The traffic's sounds, made in code: horns, the two crash sounds and a burning car.</summary>
public static class TrafficClips
{
    private const int Rate = ClipSynth.FullRate;

    /// <summary>A car horn: two reedy tones a third apart.</summary>
    public static AudioClip Horn(float pitch)
    {
        var samples = new float[(int)(0.45f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var low = Reed(t * 400f * pitch);
            var high = Reed(t * 500f * pitch);
            // Rises over the first 20 ms and falls over the last 40 ms, so the horn starts and
            // ends near silence without a click.
            var envelope = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.45f - t) / 0.04f);
            samples[i] = (low + high) * 0.5f * envelope;
        }
        return Finish($"Horn{pitch:0.00}", samples);
    }

    /// <summary>A hard crash: a low thump under a burst of crunching metal that rings out.</summary>
    public static AudioClip BigHit()
    {
        var samples = new float[(int)(1.2f * Rate)];
        var noise = new Noise(0xB16417u);
        var filter = new OnePole(3500f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // The pitch heard is the slope of the phase, 70 - 60t Hz, so it drops from 70 Hz to 40
            // Hz at 0.5 s; the decay has silenced it before it nears zero.
            var thump = MathF.Sin(2f * MathF.PI * (70f - 30f * t) * t) * MathF.Exp(-t / 0.12f);
            var crunch = filter.Process(noise.Next()) * MathF.Exp(-t / 0.25f);
            var ring = MathF.Sin(2f * MathF.PI * 1730f * t) * 0.15f * MathF.Exp(-t / 0.4f);
            samples[i] = thump + crunch * 1.3f + ring;
        }
        return Finish(nameof(BigHit), samples);
    }

    /// <summary>A bump: a short dull knock.</summary>
    public static AudioClip SmallHit()
    {
        var samples = new float[(int)(0.35f * Rate)];
        var noise = new Noise(0x5A11u);
        var filter = new OnePole(1800f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var knock = MathF.Sin(2f * MathF.PI * 140f * t) * MathF.Exp(-t / 0.05f);
            samples[i] = knock + filter.Process(noise.Next()) * 0.6f * MathF.Exp(-t / 0.06f);
        }
        return Finish(nameof(SmallHit), samples);
    }

    /// <summary>A loop of roaring flame with crackles.</summary>
    public static AudioClip Burning()
    {
        var samples = new float[2 * Rate];
        var noise = new Noise(0xF14Eu);
        var roar = new OnePole(600f);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = roar.Process(noise.Next()) * 0.8f;
        }
        for (var crackle = 0; crackle < 40; crackle++)
        {
            // Leaves room for a whole 20 ms crackle: a draw of 1 starts it Rate / 50 samples
            // before the end, so start + j stays inside the array.
            var start = (int)(noise.NextUnit() * (samples.Length - Rate / 50));
            var level = 0.3f + noise.NextUnit() * 0.5f;
            for (var j = 0; j < Rate / 50; j++)
            {
                samples[start + j] += noise.Next() * level * MathF.Exp(-j / (Rate / 400f));
            }
        }
        // The loop's ends meet: the last 20 ms fade into the first.
        var blend = Rate / 50;
        for (var j = 0; j < blend; j++)
        {
            var w = (float)j / blend;
            samples[samples.Length - blend + j] = samples[samples.Length - blend + j] * (1f - w) + samples[j] * w;
        }
        return Finish(nameof(Burning), samples);
    }

    /// <summary>A small xorshift noise source, the same samples on every run.</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves zero, so a zero seed is replaced by 1.
        /// </summary>
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        public float NextUnit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A one-pole low-pass: enough to darken noise.</summary>
    private struct OnePole(float cutoff)
    {
        private readonly float _a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        private float _y;

        /// <summary>
        /// Moves the output a fixed fraction of the way to the input; a higher cutoff gives a
        /// larger fraction and brighter noise.
        /// </summary>
        public float Process(float x) => _y += _a * (x - _y);
    }

    /// <summary>
    /// Takes the phase in cycles, not radians. Tanh flattens the sine towards a square wave and the
    /// 0.2 step sharpens its edges; at phase 0.25 the result is about 0.8 + 0.2 = 1.
    /// </summary>
    private static float Reed(float phase)
    {
        var x = phase - MathF.Floor(phase);
        return MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * x)) * 0.8f + (x < 0.5f ? 0.2f : -0.2f);
    }

    private static AudioClip Finish(string name, float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // A silent array is left as it is, since its zero peak would make the gain infinite.
        if (peak > 0f)
        {
            var gain = ClipSynth.PeakLevel / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
        return new AudioClip(name, samples, Rate);
    }
}
