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
        var culture = CultureInfo.InvariantCulture;
        label.Text = "[FFEE00][b]" + vehicles.TotalDriveDistance.ToString(culture) + "[/b][-] total miles driven\n[sup][FFBB00]"
            + vehicles.TotalDriveDistanceSession.ToString(culture) + "[-] this session[/sup]";
    }
}
