using Quellary.Engine.Audio;

namespace Quellary.Engine.Vehicles;

/// <summary>The three siren clips, made once and shared by every vehicle.</summary>
internal static class SirenClips
{
    private static AudioClip? _stinger;
    private static AudioClip? _wail;
    private static AudioClip? _yelp;

    public static AudioClip Stinger => _stinger ??= ClipSynth.SirenStinger();

    public static AudioClip Wail => _wail ??= ClipSynth.SirenWail();

    public static AudioClip Yelp => _yelp ??= ClipSynth.SirenYelp();
}
