namespace Quellary.Engine.Audio;

/// <summary>Makes every sound clip of the game in code, the same samples on every run.</summary>
public static partial class ClipSynth
{
    /// <summary>Sample rate of music, effects and sirens.</summary>
    public const int FullRate = 44100;

    /// <summary>Sample rate of the radio calls: their band ends near 3 kHz, so half the rate loses nothing.</summary>
    public const int RadioRate = 22050;

    /// <summary>Every clip is scaled so its loudest sample sits here, a little below full scale.</summary>
    public const float PeakLevel = 0.85f;

    private const float FadeInSeconds = 0.003f;
    private const float FadeOutSeconds = 0.015f;

    /// <summary>The names <see cref="Create"/> knows, in the order of the game's sound list.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "WaterSplash", "SirenStinger", "SirenWail", "SirenYelp", "NotificationBeep", "MenuMusic",
        "EnterVehicle", "ExitVehicle",
        "Radio_AcceptJob1", "Radio_AcceptJob2", "Radio_OnScene1", "Radio_OnScene2",
        "Radio_PromptJob1", "Radio_PromptJob2", "Radio_PromptJob3", "Radio_PromptJob4",
        "Radio_Random1", "Radio_Random2",
    ];

    /// <summary>A fresh clip for a name of <see cref="Names"/>, or null for any other name.</summary>
    public static AudioClip? Create(string name) => name switch
    {
        "WaterSplash" => WaterSplash(),
        "SirenStinger" => SirenStinger(),
        "SirenWail" => SirenWail(),
        "SirenYelp" => SirenYelp(),
        "NotificationBeep" => NotificationBeep(),
        "MenuMusic" => MenuMusic(),
        "EnterVehicle" => EnterVehicle(),
        "ExitVehicle" => ExitVehicle(),
        "Radio_AcceptJob1" => Radio_AcceptJob1(),
        "Radio_AcceptJob2" => Radio_AcceptJob2(),
        "Radio_OnScene1" => Radio_OnScene1(),
        "Radio_OnScene2" => Radio_OnScene2(),
        "Radio_PromptJob1" => Radio_PromptJob1(),
        "Radio_PromptJob2" => Radio_PromptJob2(),
        "Radio_PromptJob3" => Radio_PromptJob3(),
        "Radio_PromptJob4" => Radio_PromptJob4(),
        "Radio_Random1" => Radio_Random1(),
        "Radio_Random2" => Radio_Random2(),
        _ => null,
    };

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

    private static float MidiToHertz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static int SamplesFor(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);
}
