/*
 * Holds every clip in ClipRegistry to common rules for level, length and repeatability, then
 * splits the names into one-shots, which must begin and end near silence, and loops, which must
 * join without a jump. The theories take their cases from the registry itself, so a newly
 * registered clip is tested without being listed. Reading Names registers the game's content
 * first, and the later Create calls rely on that.
 */
using Quellary.Engine.Audio;
using Quellary.Game.Content;

namespace Quellary.Game.Tests.Content;

public sealed class GameClipsTests
{
    /// <summary>
    /// One-shots are whatever the registry holds beyond this list, so a new looping clip must be
    /// added here or it will be held to silent ends.
    /// </summary>
    private static readonly string[] Loops = ["MenuMusic", "SirenWail", "SirenYelp", "BurningSound", "HydraulicHum", "HoseSpray", "FireCrackle"];

    private static IReadOnlyList<string> Names
    {
        get
        {
            // Test data is gathered before a test body runs, so registration has to happen on this
            // read; it is repeated on each one.
            GameContent.Register();
            return ClipRegistry.Names;
        }
    }

    public static TheoryData<string> AllNames() => [.. Names];

    public static TheoryData<string> OneShotNames() => [.. Names.Except(Loops)];

    public static TheoryData<string> LoopNames() => [.. Loops];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_named_non_empty_below_the_peak_and_free_of_dc(string name)
    {
        var clip = ClipRegistry.Create(name);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.LengthSeconds, 0.2f, 16f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.9f, $"sample {s}"));
        // The loudest sample must reach 0.5 as well as stay within 0.9, which catches a clip that
        // is valid but far too faint.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.9f);
        Assert.InRange(clip.Samples.Average(), -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void The_same_name_gives_the_same_samples(string name)
    {
        // Two separate Create calls are compared sample by sample, so noise drawn from a changing
        // seed would fail.
        Assert.Equal(ClipRegistry.Create(name)!.Samples, ClipRegistry.Create(name)!.Samples);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shot_clips_start_and_end_in_silence(string name)
    {
        var samples = ClipRegistry.Create(name)!.Samples;
        Assert.True(MathF.Abs(samples[0]) < 0.01f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_have_no_jump_at_the_seam(string name)
    {
        var samples = ClipRegistry.Create(name)!.Samples;
        // The largest step inside the clip is a loose first limit for the seam; a clip with one
        // sharp crackle could meet it and still click, which is why a second limit follows.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }
        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"seam step {seam} against the largest step inside {largestStep}");
        // A continuous wave steps across the seam about as far as it steps just before and after it.
        var nearSeam = MathF.Max(MathF.Abs(samples[1] - samples[0]), MathF.Abs(samples[^1] - samples[^2]));
        // With a step of 0.02 beside the seam, the seam itself may be at most 0.032.
        Assert.True(seam <= 1.5f * nearSeam + 0.002f, $"seam step {seam} against {nearSeam} beside it");
    }

    [Fact]
    public void Menu_music_is_a_loop_of_eight_to_sixteen_seconds_that_is_never_silent_for_long()
    {
        var clip = GameClips.MenuMusic();
        Assert.InRange(clip.LengthSeconds, 8f, 16f);
        // Windows of a quarter second do not overlap, and a remainder shorter than one is skipped.
        var window = clip.SampleRate / 4;
        for (var start = 0; start + window <= clip.Samples.Length; start += window)
        {
            var energy = 0.0;
            for (var i = start; i < start + window; i++)
            {
                energy += clip.Samples[i] * clip.Samples[i];
            }
            Assert.True(Math.Sqrt(energy / window) > 0.02, $"quiet quarter-second at {(float)start / clip.SampleRate} s");
        }
    }

    [Fact]
    public void Every_radio_call_is_different()
    {
        var calls = Names.Where(n => n.StartsWith("Radio_", StringComparison.Ordinal)).Select(n => ClipRegistry.Create(n)!).ToList();
        Assert.Equal(10, calls.Count);
        for (var a = 0; a < calls.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself: 45 pairs for ten
            // calls.
            for (var b = a + 1; b < calls.Count; b++)
            {
                Assert.False(calls[a].Samples.AsSpan().SequenceEqual(calls[b].Samples), $"{calls[a].Name} equals {calls[b].Name}");
            }
        }
    }

    [Fact]
    public void Names_are_unique_and_an_unknown_name_makes_no_clip()
    {
        // The eighteen of the sound list, the three crash clips, the trailers' three, the two firefighting loops and a
        // snapped tree's two.
        Assert.Equal(28, Names.Distinct().Count());
        // Matching the distinct count above rules out a name listed twice.
        Assert.Equal(28, Names.Count);
        Assert.Null(ClipRegistry.Create("Horn"));
        // Differs from MenuMusic only in case, so lookup has to be case-sensitive.
        Assert.Null(ClipRegistry.Create("menumusic"));
    }
}
