/*
 * Switches the active vehicle's siren sound and lights together. NextSiren and ToggleSiren only
 * choose a type from the stored ActiveSirenType; ChangeSirenType applies and stores it, so that
 * value is where the next press starts from.
 */
using Quellary.Engine.Audio;
using Quellary.Game.Flow;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleManager
{
    /// <summary>Selects the active vehicle's siren sound and lights; at most one siren sounds in the whole roster.</summary>
    public void ChangeSirenType(SirenTypes Type)
    {
        var vehicle = GetActiveVehicle();
        var audio = vehicle.CarScript?.SelfVehicleAudio;
        // The stinger sound stands for having a siren at all, as in HasActiveVehicleGotSiren:
        // without it any requested type becomes None.
        if (audio?.StingerSiren is null)
        {
            Type = SirenTypes.None;
        }
        vehicle.ActiveSirenType = Type;
        IngameLabelManager.Instance?.UpdateLabel(IngameLabelManager.LabelType.Siren, "");
        // Sounds stop across the roster, the active vehicle's previous one included, before the
        // new one plays. Other entries keep their ActiveSirenType.
        foreach (var entry in Vehicles)
        {
            entry.CarScript?.SelfVehicleAudio?.StopSirens();
        }
        if (Type == SirenTypes.None)
        {
            vehicle.Siren?.SetSirenState(false);
            return;
        }
        AudioSource? source = Type switch
        {
            SirenTypes.Stinger => audio?.StingerSiren,
            SirenTypes.Wail => audio?.WailSiren,
            _ => audio?.YelpSiren,
        };
        if (source is null)
        {
            return;
        }
        source.Play();
        vehicle.Siren?.SetSirenState(true);
    }

    /// <summary>
    /// On a vehicle without a stinger sound each press ends at None again.
    /// </summary>
    public void NextSiren() => ChangeSirenType(GetActiveVehicle().ActiveSirenType switch
    {
        SirenTypes.None => SirenTypes.Stinger,
        SirenTypes.Stinger => SirenTypes.Wail,
        SirenTypes.Wail => SirenTypes.Yelp,
        _ => SirenTypes.None,
    });

    /// <summary>The toggle of the siren button and the controller: off to stinger, anything else to off.</summary>
    public void ToggleSiren() =>
        ChangeSirenType(IsActiveVehicleSirenOn() ? SirenTypes.None : SirenTypes.Stinger);

    public bool IsActiveVehicleSirenOn() => IsValidId(ActiveVehicleId) && GetActiveVehicle().ActiveSirenType != SirenTypes.None;

    public bool HasActiveVehicleGotSiren() =>
        IsValidId(ActiveVehicleId) && GetActiveVehicle().CarScript?.SelfVehicleAudio?.StingerSiren is not null;
}
