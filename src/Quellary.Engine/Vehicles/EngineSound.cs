using Quellary.Engine.Audio;

namespace Quellary.Engine.Vehicles;

/// <summary>The synthesised diesel loop that <see cref="VehicleAudio"/> plays; its pitch follows the revs.</summary>
public static class EngineSound
{
    public const int SampleRate = 22050;

    /// <summary>Firing pulses per second at pitch 1; the loop holds a whole number of them so it has no seam.</summary>
    public const int FiringRate = 36;

    /// <summary>A one-second loop of firing pulses: a short low thump each, with a little cycle-to-cycle roughness.</summary>
    public static AudioClip CreateLoop()
    {
        var samples = new float[SampleRate];
        var perCycle = SampleRate / FiringRate;
        var state = 0x2545F491u;
        for (var cycle = 0; cycle < FiringRate; cycle++)
        {
            state = state * 1664525u + 1013904223u;
            var roughness = 0.8f + 0.4f * (state >> 8) / 16777216f;
            var start = cycle * perCycle;
            var end = cycle == FiringRate - 1 ? samples.Length : start + perCycle;
            for (var i = start; i < end; i++)
            {
                var t = (float)(i - start) / SampleRate;
                // Each pulse ends at zero, so the cycles (and the loop's seam) join without a click.
                var tail = 1f - (float)(i - start) / (end - start);
                var thump = MathF.Exp(-t / 0.009f) * MathF.Sin(2f * MathF.PI * 95f * t);
                var rattle = 0.35f * MathF.Exp(-t / 0.004f) * MathF.Sin(2f * MathF.PI * 310f * t);
                samples[i] = 0.7f * roughness * tail * (thump + rattle);
            }
        }
        return new AudioClip("EngineLoop", samples, SampleRate);
    }
}
