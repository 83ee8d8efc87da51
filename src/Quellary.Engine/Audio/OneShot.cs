namespace Quellary.Engine.Audio;

/// <summary>A clip started over a source's main clip, with its own volume scale.</summary>
public readonly record struct OneShot(AudioClip Clip, float VolumeScale);
