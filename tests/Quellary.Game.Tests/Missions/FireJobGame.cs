using System.Numerics;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>The full game in the fire engine on map 1, with what a fire job test needs: get a fire offer, drive to the site, fight it.</summary>
/// <remarks>The first offer of a run is a cargo job; declining it puts the fire job next on the shared clock.</remarks>
public sealed class FireJobGame : IDisposable
{
    public FireJobGame()
    {
        Game.EnterMap("StartGameMap2");
        Game.Step(30);
    }

    public GameFixture Game { get; } = new();

    public static FireMissionManager Jobs => FireMissionManager.Instance!;

    public static CargoMissionManager CargoJobs => CargoMissionManager.Instance!;

    public static VehicleManager Vehicles => VehicleManager.Instance!;

    public static PlayerHandler Player => GameManager.Instance!.Player!;

    public static Vector3 TruckPosition => Vehicles.GetActiveVehicle().Container!.Transform.Position;

    public static string? Message => IngameMessageManager.Instance!.VisibleMessage;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds; false if it did not within <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (var i = 0; i < seconds * 60f && !done(); i++)
        {
            Step();
        }
        return done();
    }

    /// <summary>Declines the first (cargo) offer and waits for the fire offer after it.</summary>
    public void WaitForFireOffer()
    {
        Assert.True(StepUntil(() => CargoJobs.IsMissionPrompted, 12f), "no cargo offer came first");
        Game.Play("0 click DeclineMission");
        Assert.True(StepUntil(() => Jobs.IsMissionPrompted, 50f), "no fire offer came after the declined cargo offer");
    }

    public void AcceptFireOffer()
    {
        WaitForFireOffer();
        Game.Play("0 click AcceptMission");
        Assert.True(Jobs.IsInMission);
    }

    /// <summary>Puts the truck at rest on the road beside the job's site, as a player who drove there would.</summary>
    public void ParkBySite()
    {
        var (stop, heading) = RoadBeside(Jobs.ActiveFireGroup!);
        Vehicles.SpawnVehicle(null, stop + Vector3.UnitY * 0.6f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        Step(60);
    }

    /// <summary>Where map 1's roads pass each fire site, heading the way a truck from the spawn comes.</summary>
    public static (Vector3 Stop, float Heading) RoadBeside(FireGroupHandler site) => site.SceneObject.Name switch
    {
        "Burning shed" => (new Vector3(-347f, 4.6f, 371.75f), -90f),
        "Car wreck" => (new Vector3(349f, 4.6f, 251.75f), 90f),
        _ => (new Vector3(225f, 4.6f, 128.25f), 90f),
    };

    /// <summary>Gets out, opens the hose and aims at each fire in turn with the scripted pad until it is out; false if one outlasted <paramref name="secondsEach"/>.</summary>
    public bool FightFires(float secondsEach)
    {
        Game.Play("0 key C\n2 key Q", extraFrames: 20);
        var aimer = new ScriptAimer();
        var input = Game.Context.Input;
        foreach (var fire in Jobs.ActiveFireGroup!.Fires)
        {
            // Walked up to ten metres short of the fire, on the truck's side of it.
            var toTruck = TruckPosition - fire.Transform.Position;
            toTruck.Y = 0f;
            var stand = fire.Transform.Position + Vector3.Normalize(toTruck) * 10f + Vector3.UnitY * 1.6f;
            Player.SetSpawnPosition(stand, -toTruck);
            aimer.AimAt(fire.Transform.Position + Vector3.UnitY);
            if (!StepUntil(() =>
                {
                    aimer.Update(input, InputScriptRunner.VirtualGamepadName);
                    return fire.IsFireExtinguished;
                }, secondsEach))
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose() => Game.Dispose();
}
