using System.Globalization;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Vehicles;

/// <summary>The miles-driven read-out: overall and this session, written when it is shown.</summary>
public sealed class DisplayMilesDriven : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Label>() is not { } label || VehicleManager.Instance is not { } vehicles)
        {
            return;
        }
        // Two decimals, as on the truck cards: a short drive in the general form reads like "1.33E-06".
        var culture = CultureInfo.InvariantCulture;
        label.Text = "[FFEE00][b]" + vehicles.TotalDriveDistance.ToString("F2", culture) + "[/b][-] total miles driven\n[sup][FFBB00]"
            + vehicles.TotalDriveDistanceSession.ToString("F2", culture) + "[-] this session[/sup]";
    }
}
