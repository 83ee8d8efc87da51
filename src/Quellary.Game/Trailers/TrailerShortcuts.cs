using Quellary.Engine.Input;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Trailers;

/// <summary>The trailer's keys and pad buttons while driving: hitch or unhitch, repair, release, the special part, a fresh load.</summary>
public sealed class TrailerShortcuts : Component
{
    private static readonly int HitchKey = KeyCode.Letter('t');
    private static readonly int RepairKey = KeyCode.Letter('r');
    private static readonly int ReleaseKey = KeyCode.Letter('u');
    private static readonly int SpecialKey = KeyCode.Letter('g');
    private static readonly int LoadKey = KeyCode.Letter('l');
    private static readonly int HitchPadButton = PadButton.Code(PadButton.LeftStick);
    private static readonly int RepairPadButton = PadButton.Code(PadButton.RightStick);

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
        if (Engine.Input.GetKeyDown(RepairKey) || Engine.Input.GetKeyDown(RepairPadButton))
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
    }
}
