namespace Quellary.Engine.Audio;

/// <summary>A mono clip of float PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The mono samples, one per frame.</summary>
    public float[] Samples { get; }

    /// <summary>Frames per second, 44100 or 22050 for the game's clips.</summary>
    public int SampleRate { get; }

    /// <summary>Length of the clip in seconds at pitch 1.</summary>
    public float LengthSeconds => (float)Samples.Length / SampleRate;
}
