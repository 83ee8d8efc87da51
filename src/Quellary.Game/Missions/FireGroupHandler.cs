using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Missions;

/// <summary>A fire site: its fires lit together for a job, and taken away afterwards once the truck is too far to see them go.</summary>
public sealed class FireGroupHandler : Component
{
    /// <summary>The truck must be this far from a site asked to go away before it goes.</summary>
    public const float DespawnDistance = 300f;

    /// <summary>The site's centre, the GPS target of its job: the mean of its fires unless the scene set one.</summary>
    public Vector3 MedianPosition { get; set; }

    public List<FireHandler> Fires { get; } = [];

    public bool WantDespawn { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>How many of the site's fires still burn.</summary>
    public int FiresBurning
    {
        get
        {
            var burning = 0;
            foreach (var fire in Fires)
            {
                burning += fire.IsFireExtinguished ? 0 : 1;
            }
            return burning;
        }
    }

    protected override void Awake()
    {
        if (MedianPosition != Vector3.Zero || Fires.Count == 0)
        {
            return;
        }
        var sum = Vector3.Zero;
        foreach (var fire in Fires)
        {
            sum += fire.Transform.Position;
        }
        MedianPosition = sum / Fires.Count;
    }

    protected override void Update()
    {
        if (Time.FrameCount % 10 != 0 || !IsActive || !WantDespawn || TruckPosition() is not { } truck
            || Vector3.Distance(MedianPosition, truck) < DespawnDistance)
        {
            return;
        }
        SceneObject.SetActive(false);
        WantDespawn = false;
        IsActive = false;
        ResetAll();
    }

    /// <summary>Lights every fire of the site; a removal still pending is called off.</summary>
    public void SpawnFires()
    {
        WantDespawn = false;
        SceneObject.SetActive(true);
        IsActive = true;
        ResetAll();
    }

    /// <summary>Asks the site to go away; it goes once the truck is far enough.</summary>
    public void DespawnFires() => WantDespawn = true;

    public bool IsAllFiresExtinguished()
    {
        var extinguished = 0;
        foreach (var fire in Fires)
        {
            extinguished += fire.IsFireExtinguished ? 1 : 0;
        }
        return extinguished >= Fires.Count;
    }

    private void ResetAll()
    {
        foreach (var fire in Fires)
        {
            fire.ResetFire();
        }
    }

    private static Vector3? TruckPosition() =>
        VehicleManager.Instance is { } vehicles && vehicles.IsValidId(vehicles.ActiveVehicleId) && vehicles.GetActiveVehicle().Container is { } truck
            ? truck.Transform.Position
            : null;
}
