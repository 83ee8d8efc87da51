using Quellary.Engine.Audio;
using static Quellary.Engine.Audio.ClipSynth;

namespace Quellary.Game.Content;

public static partial class GameClips
{
    private static readonly Lazy<AudioClip> SharedTreeCrack = new(TreeCrack);
    private static readonly Lazy<AudioClip> SharedTreeThud = new(TreeThud);

    /// <summary>The tree clips, made at the first snap and shared by every felled tree after.</summary>
    public static (AudioClip Crack, AudioClip Thud) TreeSounds => (SharedTreeCrack.Value, SharedTreeThud.Value);

    /// <summary>A trunk giving way: a dry crack, then fibres splintering as it tips.</summary>
    public static AudioClip TreeCrack()
    {
        var samples = new float[SamplesFor(1.1f, FullRate)];
        var noise = new SynthNoise(0x7EEu);
        AddBodyThump(samples, 0f, 120f, 60f, 0.05f, 0.6f);
        AddClatter(samples, 0f, 1400f, 0.018f, 0.9f, ref noise);
        AddClatter(samples, 0.004f, 3200f, 0.01f, 0.5f, ref noise);
        for (var i = 0; i < 26; i++)
        {
            // Splinters thin out as the fibres part.
            var start = 0.03f + noise.NextUnit() * noise.NextUnit() * 0.9f;
            AddClatter(samples, start, 600f + noise.NextUnit() * 2200f, 0.004f + noise.NextUnit() * 0.012f, 0.12f + noise.NextUnit() * 0.3f, ref noise);
        }
        return Finish(nameof(TreeCrack), samples, FullRate, loops: false);
    }

    /// <summary>A tree meeting the ground: a heavy, dull thud and the crown's leaves rushing.</summary>
    public static AudioClip TreeThud()
    {
        var samples = new float[SamplesFor(1f, FullRate)];
        var noise = new SynthNoise(0x7D0Du);
        AddBodyThump(samples, 0f, 70f, 38f, 0.16f, 1f);
        AddClatter(samples, 0f, 350f, 0.05f, 0.35f, ref noise);
        AddRustle(samples, FullRate, 0.01f, 0.8f, 0.5f, ref noise);
        return Finish(nameof(TreeThud), samples, FullRate, loops: false);
    }
}
