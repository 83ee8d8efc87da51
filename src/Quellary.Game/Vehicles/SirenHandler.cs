using Quellary.Engine.Scene;

namespace Quellary.Game.Vehicles;

/// <summary>Flashes a vehicle's warning lamps, each on its own timed cycle, while the siren is on.</summary>
public sealed class SirenHandler : Component
{
    public bool SirenActive { get; private set; }

    /// <summary>The lamps, each switched on and off as a whole.</summary>
    public List<SceneObject> SirenLights { get; } = [];

    /// <summary>Per lamp: seconds into its cycle until it lights up.</summary>
    public List<float> SirenTimingsStart { get; } = [];

    /// <summary>Per lamp: seconds it stays lit.</summary>
    public List<float> SirenTimingsEnd { get; } = [];

    /// <summary>Per lamp: seconds of darkness before its cycle restarts.</summary>
    public List<float> SirenTimingsWait { get; } = [];

    public List<float> SirenCounters { get; } = [];

    protected override void Awake()
    {
        SirenCounters.Clear();
        foreach (var _ in SirenLights)
        {
            SirenCounters.Add(0f);
        }
    }

    /// <summary>Runs or stops the lamps; stopping darkens them at once and keeps each cycle where it was.</summary>
    public void SetSirenState(bool Active)
    {
        SirenActive = Active;
        if (!Active)
        {
            foreach (var light in SirenLights)
            {
                light.SetActive(false);
            }
        }
    }

    public void CounterReset()
    {
        for (var i = 0; i < SirenCounters.Count; i++)
        {
            SirenCounters[i] = 0f;
        }
        foreach (var light in SirenLights)
        {
            light.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!SirenActive)
        {
            return;
        }
        var count = Math.Min(SirenLights.Count, Math.Min(SirenCounters.Count,
            Math.Min(SirenTimingsStart.Count, Math.Min(SirenTimingsEnd.Count, SirenTimingsWait.Count))));
        for (var i = 0; i < count; i++)
        {
            var (start, end, wait) = (SirenTimingsStart[i], SirenTimingsEnd[i], SirenTimingsWait[i]);
            var counter = SirenCounters[i];
            counter = counter < start + end + wait ? counter + Time.DeltaTime : 0f;
            SirenCounters[i] = counter;
            var lit = counter >= start && counter <= start + end;
            if (SirenLights[i].ActiveSelf != lit)
            {
                SirenLights[i].SetActive(lit);
            }
        }
    }
}
