using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Tests.Vehicles;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>The full game in the truck on map 0, with the helpers a cargo job test needs: wait for an offer, stand at the parked trailer.</summary>
public sealed class CargoJobGame : IDisposable
{
    public DrivingGame Driving { get; } = new();

    public static CargoMissionManager Jobs => CargoMissionManager.Instance!;

    public static VehicleManager Vehicles => VehicleManager.Instance!;

    public static string? Message => IngameMessageManager.Instance!.VisibleMessage;

    /// <summary>The in-game messages on screen and waiting their turn, in order.</summary>
    public static List<string> Messages
    {
        get
        {
            var manager = IngameMessageManager.Instance!;
            var all = new List<string>();
            if (manager.VisibleMessage is { } shown)
            {
                all.Add(shown);
            }
            all.AddRange(manager.MessageQueue.Select(m => m.Message));
            return all;
        }
    }

    public void Step(int frames = 1) => Driving.Game.Step(frames);

    /// <summary>Steps until an offer is on screen; false if none came within <paramref name="seconds"/>.</summary>
    public bool WaitForOffer(float seconds)
    {
        for (var i = 0; i < seconds * 60f && !Jobs.IsMissionPrompted; i++)
        {
            Step();
        }
        return Jobs.IsMissionPrompted;
    }

    /// <summary>Waits for the first offer and takes it by its button.</summary>
    public void AcceptFirstOffer()
    {
        Assert.True(WaitForOffer(12f), "no offer came");
        Driving.Game.Play("0 click AcceptMission");
        Assert.True(Jobs.IsInMission);
    }

    /// <summary>Puts the truck square in front of the job's parked trailer, at rest, as a player who lined it up would.</summary>
    public void ParkInFrontOfTrailer()
    {
        var link = Jobs.ActiveFireGroup!.activeLink!;
        var forward = link.Forward;
        Vehicles.SpawnVehicle(null, link.Position + forward * 2.4f + Vector3.UnitY * 0.3f, link.Rotation);
        Step(60);
    }

    /// <summary>Moves truck and hitched trailer together to a point on the ground, as the map's wrap does.</summary>
    public void TowTo(Vector3 point)
    {
        var truck = Vehicles.GetActiveVehicle().Container!.Transform.Position;
        GameManager.Instance!.SeamlessTeleport(new Vector3(point.X - truck.X, 0f, point.Z - truck.Z));
        Step(30);
    }

    public void Dispose() => Driving.Dispose();
}
