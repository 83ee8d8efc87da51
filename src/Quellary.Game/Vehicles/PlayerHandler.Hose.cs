using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.UI;
using Quellary.Game.Flow;

namespace Quellary.Game.Vehicles;

public sealed partial class PlayerHandler
{
    /// <summary>Said when the hose opens on a tank with nothing in it.</summary>
    public const string EmptyTankMessage = "Out of water!  水箱空了！";

    /// <summary>The hose's water stream.</summary>
    public ParticleEmitter? WaterSystem { get; set; }

    /// <summary>The rush of the stream, as loud as the flow.</summary>
    public AudioSource? HoseAudioSource { get; set; }

    /// <summary>The stream's designed emission rate, read when the firefighter wakes.</summary>
    public float BaseWaterEmissionRate { get; private set; }

    public float CurWaterEmissionRate { get; private set; }

    public float BaseGravityModifier { get; private set; }

    public float CurGravityModifier { get; private set; }

    public bool Ready { get; private set; }

    /// <summary>The on-screen hose buttons: fully lit while the hose is open, dimmed while it is closed.</summary>
    public List<Widget> HoseButtons { get; } = [];

    /// <summary>The hose is open and the truck's tank has water to give.</summary>
    public bool IsWaterFlowing => IsHoseActive && HasWater();

    public void ToggleHose()
    {
        IsHoseActive = !IsHoseActive;
        ShowHoseButtons();
        if (IsHoseActive && !HasWater())
        {
            IngameMessageManager.Instance?.ShowMessage(EmptyTankMessage, 5f, 1f, false);
        }
    }

    /// <summary>Hose off at once: no water leaves the nozzle from this frame on.</summary>
    public void ForceDisableHose()
    {
        IsHoseActive = false;
        ShowHoseButtons();
        CurWaterEmissionRate = 0f;
        CurGravityModifier = 1f;
        if (Ready)
        {
            ApplyToStream();
        }
    }

    protected override void Update()
    {
        if (!Ready)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var rate = CurWaterEmissionRate;
        var gravity = CurGravityModifier;
        if (IsWaterFlowing)
        {
            // Full flow in a twentieth of a second, the stream straightening as the pressure comes.
            if (rate < BaseWaterEmissionRate)
            {
                rate = MathF.Min(BaseWaterEmissionRate, rate + dt * 20f * BaseWaterEmissionRate);
            }
            if (gravity > BaseGravityModifier)
            {
                gravity = MathF.Max(BaseGravityModifier, gravity - dt * 100f * BaseGravityModifier);
            }
        }
        else
        {
            // Closed, the stream runs out over two seconds and sags.
            if (rate > 0f)
            {
                rate = MathF.Max(0f, rate - dt * 0.5f * BaseWaterEmissionRate);
            }
            if (gravity < 1f)
            {
                gravity = MathF.Min(1f, gravity + dt * 10f * BaseGravityModifier);
            }
        }
        if (rate != CurWaterEmissionRate || gravity != CurGravityModifier)
        {
            CurWaterEmissionRate = rate;
            CurGravityModifier = gravity;
            ApplyToStream();
        }
    }

    private void SetUpWaterSystem()
    {
        if (WaterSystem is not { } stream)
        {
            return;
        }
        BaseWaterEmissionRate = stream.EmissionRate;
        BaseGravityModifier = stream.GravityModifier;
        CurGravityModifier = 1f;
        stream.EmissionRate = 0f;
        stream.GravityModifier = 1f;
        stream.PlayOnAwake = true;
        stream.Play(withChildren: false);
        Ready = true;
    }

    private void ApplyToStream()
    {
        WaterSystem!.EmissionRate = CurWaterEmissionRate;
        WaterSystem.GravityModifier = CurGravityModifier;
        if (HoseAudioSource is not { } sound)
        {
            return;
        }
        var flow = BaseWaterEmissionRate > 0f ? CurWaterEmissionRate / BaseWaterEmissionRate : 0f;
        sound.Volume = flow;
        if (flow > 0f && !sound.IsPlaying)
        {
            sound.Play();
        }
        else if (flow <= 0f && sound.IsPlaying)
        {
            sound.Stop();
        }
    }

    private void ShowHoseButtons()
    {
        foreach (var button in HoseButtons)
        {
            button.Alpha = IsHoseActive ? 1f : 0.75f;
        }
    }

    /// <summary>No fuel manager (a bare test scene) counts as water to spare.</summary>
    private static bool HasWater() => FuelManager.Instance is not { } tanks || tanks.RemainingWater > 0f;
}
