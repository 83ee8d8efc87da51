/*
 * Synthesizes a horn clip anew on each call by summing two Reed waves at 400 and 500 Hz times the
 * pitch, with short ramps at both ends to avoid clicks.
 */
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

    private static float Reed(float phase)
    {
        var x = phase - MathF.Floor(phase);
        // The phase is in cycles, not radians. Both terms share a sign and peak just under 1
        // together, so Horn's halved sum stays within -1 to 1.
        return MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * x)) * 0.8f + (x < 0.5f ? 0.2f : -0.2f);
    }
}
