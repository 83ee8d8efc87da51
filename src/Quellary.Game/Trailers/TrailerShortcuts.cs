using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>
/// The cargo keys and pad buttons while driving: hitch or unhitch, repair, release, the special part, a fresh load, and
/// the forklift (in and out, the fork up and down).
/// </summary>
public sealed class TrailerShortcuts : Component
{
    private static readonly int HitchKey = KeyCode.Letter('t');
    // F for fix: R already resets the truck.
    private static readonly int RepairKey = KeyCode.Letter('f');
    private static readonly int ReleaseKey = KeyCode.Letter('u');
    private static readonly int SpecialKey = KeyCode.Letter('g');
    private static readonly int LoadKey = KeyCode.Letter('l');
    private static readonly int HitchPadButton = PadButton.Code(PadButton.LeftStick);
    // K for forklift: out of the truck into the forklift beside it, and back.
    private static readonly int ForkliftKey = KeyCode.Letter('k');
    // E for elevate: up with the fork, or down again.
    private static readonly int ForkKey = KeyCode.Letter('e');

    /// <summary>The keyboard keys the trailer and the forklift take, which no other driving control may share.</summary>
    internal static IReadOnlyList<int> KeyboardKeys { get; } = [HitchKey, RepairKey, ReleaseKey, SpecialKey, LoadKey, ForkliftKey, ForkKey];

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true || GameManager.Instance is not { IsInVehicleMode: true } game
            || VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        if (Engine.Input.GetKeyDown(HitchKey) || Engine.Input.GetKeyDown(HitchPadButton))
        {
            vehicles.ToggleTrailer(false, null);
        }
        if (Engine.Input.GetKeyDown(RepairKey))
        {
            game.SetIngameRepairTrailerButtonFlashState(false);
            vehicles.ResetTrailer(true, null);
        }
        if (Engine.Input.GetKeyDown(ReleaseKey))
        {
            vehicles.UnlinkTrailer(true);
        }
        if (Engine.Input.GetKeyDown(SpecialKey))
        {
            vehicles.ToggleSpecialAction();
        }
        if (Engine.Input.GetKeyDown(LoadKey))
        {
            vehicles.RespawnTrailerItems(null);
            IngameMessageManager.Instance?.ShowMessage(ButtonHandler.CargoLoadedMessage, 2f, 1f, false);
        }
        if (Engine.Input.GetKeyDown(ForkliftKey))
        {
            if (Missions.CargoMissionManager.Instance is { IsInMission: true, inForklift: false } jobs && !vehicles.IsInForklift)
            {
                // During a job the forklift is the job's: it starts at the site's forklift point and loads the parked trailer.
                jobs.goToForklift();
            }
            else if (vehicles.IsInForklift)
            {
                vehicles.LeaveForklift();
            }
            else
            {
                vehicles.EnterForklift();
            }
        }
        if (Engine.Input.GetKeyDown(ForkKey) && vehicles.IsInForklift)
        {
            vehicles.forklift?.toggleForklift(false);
        }
    }
}
