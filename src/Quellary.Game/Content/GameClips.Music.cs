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

    private const float BackgroundBeatSeconds = 0.75f;

    /// <summary>F, D minor, B flat, C, F, A minor, B flat, C7: bass note then the chord tones.</summary>
    private static readonly int[][] BackgroundChords =
    [
        [41, 65, 69, 72],
        [38, 62, 65, 69],
        [46, 62, 65, 70],
        [48, 64, 67, 72],
        [41, 65, 69, 72],
        [45, 64, 69, 72],
        [46, 65, 70, 74],
        [48, 64, 67, 70],
    ];

    /// <summary>An eight-bar tune over the chords: (beat in the bar, note) pairs from the F major pentatonic.</summary>
    private static readonly (float Beat, int Note)[][] BackgroundTune =
    [
        [(0f, 77), (1.5f, 79), (2f, 81)],
        [(0f, 81), (1f, 77), (2.5f, 74)],
        [(0f, 74), (1.5f, 77), (3f, 79)],
        [(0f, 79), (2f, 76)],
        [(0f, 77), (1f, 81), (1.5f, 84), (2f, 81)],
        [(0f, 81), (1.5f, 79), (3f, 76)],
        [(0f, 77), (1f, 79), (2f, 82), (3f, 81)],
        [(0f, 79), (2f, 77)],
    ];

    /// <summary>
    /// The seventy-two-second background loop: the eight chords three times, first a pad and a bass alone, then with
    /// a quiet arpeggio, then with the tune, so a long session hears the piece breathe rather than a short phrase repeat.
    /// </summary>
    public static AudioClip BackgroundMusic()
    {
        const int rate = FullRate;
        const int sections = 3;
        var barSeconds = BackgroundBeatSeconds * MusicBeatsPerBar;
        var bars = BackgroundChords.Length * sections;
        var samples = new float[SamplesFor(barSeconds * bars, rate)];
        for (var bar = 0; bar < bars; bar++)
        {
            var section = bar / BackgroundChords.Length;
            var chord = BackgroundChords[bar % BackgroundChords.Length];
            var barStart = bar * barSeconds;
            for (var tone = 1; tone < chord.Length; tone++)
            {
                AddPadNote(samples, rate, barStart, barSeconds, MidiToHertz(chord[tone]));
            }
            AddBassNote(samples, rate, barStart, MidiToHertz(chord[0]));
            AddBassNote(samples, rate, barStart + 2f * BackgroundBeatSeconds, MidiToHertz(chord[0] + (bar % 2 == 0 ? 7 : 12)));
            if (section >= 1)
            {
                for (var step = 0; step < ArpeggioPattern.Length; step++)
                {
                    var index = ArpeggioPattern[step];
                    var note = index == 3 ? chord[1] + 12 : chord[index + 1];
                    AddPluck(samples, rate, barStart + step * BackgroundBeatSeconds / 2f, MidiToHertz(note), step % 2 == 0 ? 0.55f : 0.35f);
                }
            }
            if (section == 2)
            {
                foreach (var (beat, note) in BackgroundTune[bar % BackgroundTune.Length])
                {
                    AddPluck(samples, rate, barStart + beat * BackgroundBeatSeconds, MidiToHertz(note), 1.1f);
                }
            }
        }
        return Finish(nameof(BackgroundMusic), samples, rate, loops: true);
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
