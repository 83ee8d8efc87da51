namespace Quellary.Engine.Audio;

/// <summary>The master mixer with its exposed float parameters ("MasterVolume" in dB, "MasterPitch").</summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MasterPitch = "MasterPitch";

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        [MasterVolume] = 0f,
        [MasterPitch] = 1f,
    };

    /// <summary>Sets an exposed parameter; returns false for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name))
        {
            return false;
        }
        _parameters[name] = value;
        return true;
    }

    public bool TryGetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Linear gain of the master volume: 0 dB is 1, -80 dB and below is silence.</summary>
    public float MasterGain
    {
        get
        {
            var db = _parameters[MasterVolume];
            return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
        }
    }

    public float MasterPitchValue => _parameters[MasterPitch];
}
