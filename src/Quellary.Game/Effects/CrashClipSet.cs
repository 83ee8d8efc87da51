using Quellary.Engine.Audio;

namespace Quellary.Game.Effects;

/// <summary>The sounds of a traffic car being hit and burning.</summary>
public sealed record CrashClipSet(AudioClip BigHitSound, AudioClip SmallHitSound, AudioClip BurningSound);
