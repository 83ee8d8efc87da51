/*
 * Writes the speed and siren texts of the HUD. Update refreshes them while the game screen is up,
 * skipping a label whose manual flag is set; such a label changes only when UpdateLabel is called
 * from elsewhere. UpdateLabel shows the text it is given or, for an empty string, works it out
 * from the active vehicle. The last speed shown is remembered so that an unchanged number costs no
 * new text.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>The HUD's speed and siren read-outs.</summary>
public sealed class IngameLabelManager : Component
{
    public enum LabelType
    {
        Speed = 0,
        Siren = 1,
    }

    private static readonly Singleton<IngameLabelManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static IngameLabelManager? Instance => InstanceSlot.Instance;

    public Label? SpeedLabel { get; set; }

    public Label? SirenLabel { get; set; }

    public bool SpeedLabelManualUpdate { get; set; }

    /// <summary>
    /// On by default, so unlike the speed the siren text is not refreshed each frame; a siren
    /// change has to be followed by a call to UpdateLabel.
    /// </summary>
    public bool SirenLabelManualUpdate { get; set; } = true;

    /// <summary>
    /// The shown speed is a rounded absolute value and so not negative, which makes -1 mean that no
    /// number is on the label and forces the next one to be written.
    /// </summary>
    private int _shownMph = -1;
    private readonly Engine.UI.NumberReadOut _speedTexts = new("[b]Speed:[/b] ", " mph", 0, 160, 160);

    /// <summary>
    /// An empty forceLabel asks for the live value; null is not accepted, since its length is read.
    /// A label that is not assigned matches no case and the call does nothing.
    /// </summary>
    public void UpdateLabel(LabelType label, string forceLabel)
    {
        switch (label)
        {
            case LabelType.Speed when SpeedLabel is not null:
                if (forceLabel.Length > 0)
                {
                    // Forgetting the number lets the next automatic update replace the forced text
                    // even if the speed has not changed. Without the manual flag that happens on
                    // the next in-game frame.
                    _shownMph = -1;
                    SpeedLabel.Text = forceLabel;
                    Log.Info("Speed updated!");
                    break;
                }
                // The text is rebuilt (and logged) only when the shown number changes, so driving allocates nothing.
                var mph = (int)MathF.Round(MathF.Abs(Vehicles.VehicleManager.Instance?.GetSpeed() ?? 0f));
                if (mph != _shownMph)
                {
                    _shownMph = mph;
                    _speedTexts.Show(SpeedLabel, mph);
                    Log.Info("Speed updated!");
                }
                break;
            case LabelType.Siren when SirenLabel is not null:
                SirenLabel.Text = forceLabel.Length > 0 ? forceLabel : ActiveSirenName();
                break;
        }
    }

    /// <summary>The speed read-out's text for a speed in miles per hour.</summary>
    public static string SpeedText(float mph) =>
        "[b]Speed:[/b] " + MathF.Round(MathF.Abs(mph)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " mph";

    protected override void Awake() => InstanceSlot.Claim(this);

    private static string ActiveSirenName()
    {
        var vehicles = Vehicles.VehicleManager.Instance;
        // The id is tested first because the active vehicle is fetched without a null check below;
        // with no valid vehicle the label reads "None".
        if (vehicles is null || !vehicles.IsValidId(vehicles.ActiveVehicleId))
        {
            return nameof(Vehicles.VehicleManager.SirenTypes.None);
        }
        return vehicles.GetActiveVehicle().ActiveSirenType switch
        {
            Vehicles.VehicleManager.SirenTypes.Stinger => nameof(Vehicles.VehicleManager.SirenTypes.Stinger),
            Vehicles.VehicleManager.SirenTypes.Wail => nameof(Vehicles.VehicleManager.SirenTypes.Wail),
            Vehicles.VehicleManager.SirenTypes.Yelp => nameof(Vehicles.VehicleManager.SirenTypes.Yelp),
            _ => nameof(Vehicles.VehicleManager.SirenTypes.None),
        };
    }

    protected override void Update()
    {
        // Comparing with true also covers a missing screen manager, which counts as not being in
        // game.
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        if (!SpeedLabelManualUpdate && SpeedLabel is not null)
        {
            UpdateLabel(LabelType.Speed, "");
        }
        if (!SirenLabelManualUpdate && SirenLabel is not null)
        {
            UpdateLabel(LabelType.Siren, "");
        }
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);
}
