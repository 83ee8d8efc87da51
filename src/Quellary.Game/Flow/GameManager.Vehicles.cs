using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;
using Quellary.Game.Cameras;
using Quellary.Game.Content;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Flow;

public sealed partial class GameManager
{
    public const string DoorBlockedMessage = "Driver door blocked! Cannot get out of vehicle here.";

    /// <summary>The on-foot firefighter.</summary>
    public PlayerHandler? Player { get; set; }

    public const string JobNoticeTitle = "通知";

    public const string ResetDuringJobQuestion = "重置您的车辆将退出当前的工作，您确定要继续吗?";

    /// <summary>A job of either kind is running: resetting or changing the truck restarts the level, which ends it.</summary>
    public static bool IsJobRunning =>
        Missions.CargoMissionManager.Instance?.IsInMission == true || Missions.FireMissionManager.Instance?.IsInMission == true;

    /// <summary>
    /// The reset control, on screen, key or pad: the level restarts at the spawn point with the truck repaired. During a
    /// job the player is asked first, since the reset ends the job.
    /// </summary>
    public static void ResetTruck()
    {
        if (IsJobRunning && Instance is { } game)
        {
            CallbackFunction reset = Missions.CargoMissionManager.Instance is { IsInMission: true } jobs ? jobs.missionFlipVehicle : RestartAtSpawn;
            MessagePopupManager.Instance?.ShowMessage(JobNoticeTitle, ResetDuringJobQuestion, reset, game.continueMission);
            return;
        }
        RestartAtSpawn();
    }

    /// <summary>The truck change confirmed during a job: a towed job trailer is let go (which ends that job), then the level restarts.</summary>
    public void quitToBikeSelect()
    {
        if (Missions.CargoMissionManager.Instance is { IsInMission: true, missionStep: Missions.CargoMissionManager.StepToDelivery })
        {
            VehicleManager.Instance?.GetActiveVehicle().CarScript?.OnJointBreak(0f);
        }
        RestartAtSpawn();
    }

    private static void RestartAtSpawn()
    {
        VehicleManager.Instance?.FlipVehicle();
        VehicleManager.Instance?.RepairVehicle();
    }

    /// <summary>The "no" to a question that would end the job: the job goes on.</summary>
    public void continueMission()
    {
    }

    /// <summary>The truck was lost (sunk): the level restarts at the spawn point.</summary>
    public void CarDestroyed() => VehicleManager.Instance?.FlipVehicle();

    /// <summary>Moves the truck, its trailer and the camera across the map's edge together, keeping their motion.</summary>
    public void SeamlessTeleport(Vector3 MovementAmount)
    {
        var applied = MovementAmount;
        var vehicles = VehicleManager.Instance;
        if (vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId)
            && vehicles.GetActiveVehicle() is { CarScript: not null, SelfRigidbody: { } body } active)
        {
            var velocity = body.Velocity;
            var spin = body.AngularVelocity;
            body.IsKinematic = true;
            var world = PhysicsWorld.Of(SceneObject.Scene);
            var old = body.Transform.Position;
            var target = old + MovementAmount;
            // The ground under the far side decides the height; the truck keeps its clearance above the ground.
            const int groundMask = GameLayers.Standable & ~(1 << GameLayers.Bike);
            if (world.Raycast(target + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, float.PositiveInfinity, groundMask))
            {
                var clearance = world.Raycast(old + Vector3.UnitY * 10f, -Vector3.UnitY, out var under, float.PositiveInfinity, groundMask)
                    ? old.Y - under.Point.Y
                    : 0f;
                target = hit.Point + Vector3.UnitY * clearance;
                applied = target - old;
            }
            body.Transform.Position = target;
            body.IsKinematic = false;
            body.Velocity = velocity;
            body.AngularVelocity = spin;
            if (active.TrailerContainer is { ActiveSelf: true } trailer)
            {
                trailer.Transform.Position += applied;
            }
        }
        CameraManager.Instance?.SeamlessTeleport(applied);
    }

    /// <summary>Every roster truck back at rest, at its spawn pose, repaired and hidden.</summary>
    private static void ResetRoster()
    {
        if (VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        foreach (var record in vehicles.Vehicles)
        {
            if (record.TrailerContainer is { } trailerContainer)
            {
                if (record.TrailerControl?.SelfRigidbody is { } trailerBody)
                {
                    trailerBody.Velocity = Vector3.Zero;
                    trailerBody.AngularVelocity = Vector3.Zero;
                }
                trailerContainer.SetActive(false);
            }
            if (record.SelfRigidbody is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Drag = 0f;
            }
            record.CarScript?.ResetVehicle();
            vehicles.DestroyJoint(record);
            record.Container?.SetActive(false);
        }
    }

    /// <summary>The controller's siren button: toggles the truck's siren, or says it has none.</summary>
    private static void ToggleSirenFromController()
    {
        if (VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        if (vehicles.HasActiveVehicleGotSiren())
        {
            vehicles.ToggleSiren();
            return;
        }
        vehicles.ChangeSirenType(VehicleManager.SirenTypes.None);
        MessagePopupManager.Instance?.ShowMessage("Vehicle does not have a siren attached!", "This vehicle does not have a siren!");
    }
}
