using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    private const float MusicBeatSeconds = 0.625f;
    private const int MusicBeatsPerBar = 4;

    /// <summary>C, G, A minor, F: bass note then the chord tones.</summary>
    private static readonly int[][] MusicChords =
    [
        [36, 60, 64, 67],
        [43, 59, 62, 67],
        [45, 60, 64, 69],
        [41, 60, 65, 69],
    ];

    private static readonly int[] ArpeggioPattern = [0, 1, 2, 3, 2, 1, 0, 2];

    /// <summary>A ten-second menu loop: a soft pad, a bass on the strong beats and a plucked arpeggio.</summary>
    /// <remarks>Notes are written round a ring buffer, so tails that run past the end sound at the start and the seam is seamless.</remarks>
    public static AudioClip MenuMusic()
    {
        const int rate = FullRate;
        var barSeconds = MusicBeatSeconds * MusicBeatsPerBar;
        var samples = new float[SamplesFor(barSeconds * MusicChords.Length, rate)];
        for (var bar = 0; bar < MusicChords.Length; bar++)
        {
            var chord = MusicChords[bar];
            var barStart = bar * barSeconds;
            for (var tone = 1; tone < chord.Length; tone++)
            {
                AddPadNote(samples, rate, barStart, barSeconds, MidiToHertz(chord[tone]));
            }
            foreach (var beat in (ReadOnlySpan<float>)[0f, 2f, 3.5f])
            {
                var note = beat == 3.5f ? chord[0] + 7 : chord[0];
                AddBassNote(samples, rate, barStart + beat * MusicBeatSeconds, MidiToHertz(note));
            }
            for (var step = 0; step < ArpeggioPattern.Length; step++)
            {
                var index = ArpeggioPattern[step];
                var note = index == 3 ? chord[1] + 24 : chord[index + 1] + 12;
                AddPluck(samples, rate, barStart + step * MusicBeatSeconds / 2f, MidiToHertz(note), step % 2 == 0 ? 1f : 0.7f);
            }
        }
        return Finish(nameof(MenuMusic), samples, rate, loops: true);
    }

    private static void AddPadNote(float[] ring, int rate, float start, float length, float frequency)
    {
        const float attack = 0.35f;
        const float release = 0.6f;
        var first = SamplesFor(start, rate);
        var count = SamplesFor(length + release, rate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Min(1f, t / attack) * (t < length ? 1f : 1f - (t - length) / release);
            var w = 2f * MathF.PI * frequency * t;
            // Two voices a few cents apart give the pad its slow shimmer.
            var voice = MathF.Sin(w * 1.0015f) + MathF.Sin(w * 0.9985f) + 0.25f * MathF.Sin(2f * w);
            ring[(first + i) % ring.Length] += 0.05f * envelope * voice;
        }
    }

    private static void AddBassNote(float[] ring, int rate, float start, float frequency)
    {
        var first = SamplesFor(start, rate);
        var count = SamplesFor(MusicBeatSeconds * 1.5f, rate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.35f) * (1f - (float)i / count);
            var w = 2f * MathF.PI * frequency * t;
            ring[(first + i) % ring.Length] += 0.35f * envelope * (MathF.Sin(w) + 0.3f * MathF.Sin(2f * w));
        }
    }

    private static void AddPluck(float[] ring, int rate, float start, float frequency, float accent)
    {
        var first = SamplesFor(start, rate);
        var count = SamplesFor(0.7f, rate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.22f) * (1f - (float)i / count);
            var w = 2f * MathF.PI * frequency * t;
            ring[(first + i) % ring.Length] += 0.12f * accent * envelope * (MathF.Sin(w) + 0.35f * MathF.Sin(2f * w) * MathF.Exp(-t / 0.08f));
        }
    }
}
