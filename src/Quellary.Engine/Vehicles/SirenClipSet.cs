using Quellary.Engine.Audio;

namespace Quellary.Engine.Vehicles;

/// <summary>The three looping siren clips a vehicle's <see cref="VehicleAudio"/> plays; the game makes them once and shares them.</summary>
public sealed record SirenClipSet(AudioClip Stinger, AudioClip Wail, AudioClip Yelp);
