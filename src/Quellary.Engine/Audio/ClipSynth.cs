namespace Quellary.Engine.Audio;

/// <summary>The finishing steps every clip made in code shares, so that clips sit at one level and start and end cleanly.</summary>
public static class ClipSynth
{
    /// <summary>Every clip is scaled so its loudest sample sits here, a little below full scale.</summary>
    public const float PeakLevel = 0.85f;

    private const float FadeInSeconds = 0.003f;
    private const float FadeOutSeconds = 0.015f;

    /// <summary>Removes the DC offset, fades the edges of one-shots and scales to the peak level.</summary>
    /// <remarks>Loops are rendered periodic, so their edges already meet and are left alone.</remarks>
    public static AudioClip Finish(string name, float[] samples, int sampleRate, bool loops)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s;
        }
        var mean = (float)(sum / Math.Max(1, samples.Length));
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
        if (!loops)
        {
            FadeEdges(samples, sampleRate);
        }
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak > 0f)
        {
            var gain = PeakLevel / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
        return new AudioClip(name, samples, sampleRate);
    }

    private static void FadeEdges(float[] samples, int sampleRate)
    {
        var fadeIn = Math.Min(samples.Length / 2, (int)(FadeInSeconds * sampleRate));
        var fadeOut = Math.Min(samples.Length / 2, (int)(FadeOutSeconds * sampleRate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= (float)i / fadeIn;
        }
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        }
    }

    public static float MidiToHertz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static int SamplesFor(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);
}
