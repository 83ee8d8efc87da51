using Quellary.Engine.Audio;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Vehicles;

/// <summary>A vehicle's sounds: the engine loop, pitched by the revs, and the three siren sources.</summary>
public sealed class VehicleAudio : Component
{
    private static AudioClip? _engineClip;
    private VehicleController? _controller;

    /// <summary>The looping engine sound.</summary>
    public AudioSource? EngineSource { get; set; }

    public AudioSource? StingerSiren { get; set; }

    public AudioSource? WailSiren { get; set; }

    public AudioSource? YelpSiren { get; set; }

    /// <summary>Engine pitch at idle; the revs raise it by <see cref="PitchRange"/> at the limit.</summary>
    public float IdlePitch { get; set; } = 0.55f;

    public float PitchRange { get; set; } = 1.25f;

    public float IdleVolume { get; set; } = 0.35f;

    /// <summary>Extra engine volume at full throttle.</summary>
    public float ThrottleVolume { get; set; } = 0.35f;

    /// <summary>Adds the engine source and, when siren clips are given, the three siren sources as children of a vehicle.</summary>
    public static VehicleAudio CreateWithSources(SceneObject vehicle, SirenClipSet? sirens)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var engineClip = _engineClip ??= EngineSound.CreateLoop();
        var audio = vehicle.AddComponent<VehicleAudio>();
        audio.EngineSource = Source(vehicle, "EngineSound", engineClip, loop: true);
        if (sirens is not null)
        {
            audio.StingerSiren = Source(vehicle, nameof(StingerSiren), sirens.Stinger, loop: true);
            audio.WailSiren = Source(vehicle, nameof(WailSiren), sirens.Wail, loop: true);
            audio.YelpSiren = Source(vehicle, nameof(YelpSiren), sirens.Yelp, loop: true);
        }
        return audio;
    }

    /// <summary>Stops every siren source that is there.</summary>
    public void StopSirens()
    {
        StingerSiren?.Stop();
        WailSiren?.Stop();
        YelpSiren?.Stop();
    }

    protected internal override void OnEnable()
    {
        if (EngineSource is { IsPlaying: false } engine)
        {
            engine.Play();
        }
    }

    protected internal override void OnDisable() => EngineSource?.Stop();

    protected internal override void Update()
    {
        _controller ??= GetComponent<VehicleController>();
        if (EngineSource is not { } engine)
        {
            return;
        }
        if (_controller is null || !_controller.IsActiveAndEnabled)
        {
            if (engine.IsPlaying)
            {
                engine.Stop();
            }
            return;
        }
        if (!engine.IsPlaying)
        {
            engine.Play();
        }
        engine.Pitch = IdlePitch + PitchRange * _controller.RevFraction;
        engine.Volume = IdleVolume + ThrottleVolume * MathF.Abs(_controller.ThrottleInput);
    }

    private static AudioSource Source(SceneObject vehicle, string name, AudioClip clip, bool loop)
    {
        var holder = vehicle.Scene.CreateObject(name, vehicle.Transform);
        return holder.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.Spatial = true;
        });
    }
}
