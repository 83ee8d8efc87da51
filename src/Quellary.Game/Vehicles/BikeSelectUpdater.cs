/*
 * Enabling the component makes UpdateScreen rewrite the totals label and the cards from
 * VehicleManager's current state. Nothing is cached or refreshed per frame, so figures that change
 * while the screen is open need another UpdateScreen call. Cards and vehicles are matched by list
 * position, so BikeOptions must follow the order of VehicleManager.Vehicles.
 */
using System.Globalization;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;

namespace Quellary.Game.Vehicles;

/// <summary>Fills the truck-select screen's cards with each truck's top speed, pulling power and miles when it is shown.</summary>
public sealed class BikeSelectUpdater : Component
{
    /// <summary>Top speed in mph that fills a card's speed bar.</summary>
    public const float FullSpeedBar = 150f;

    public const string AvailableText = "解锁！点击驾驶";

    private static readonly Singleton<BikeSelectUpdater> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static BikeSelectUpdater? Instance => InstanceSlot.Instance;

    public Label? MilesDrivenLabel { get; set; }

    public List<BikeSelection> BikeOptions { get; } = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnEnable()
    {
        UpdateScreen();
        GameManager.Instance?.SetIngameBikeSelectFlashState(false);
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    public void UpdateScreen()
    {
        var vehicles = VehicleManager.Instance;
        // Without a manager the label and cards keep their earlier contents.
        if (vehicles is null)
        {
            return;
        }
        var culture = CultureInfo.InvariantCulture;
        if (MilesDrivenLabel is not null)
        {
            // The running job manager's count comes first, then the saved one, then 0 when neither
            // exists.
            var jobs = Missions.CargoMissionManager.Instance?.TotalJobsCompleted ?? SaveDataManager.Instance?.PlayerAnalytics.TotalJobsCompleted ?? 0;
            MilesDrivenLabel.Text = "[FFEE00][b]" + vehicles.TotalDriveDistance.ToString("F2", culture) + "[/b][-] 总行驶里程\n[sup][FFBB00]"
                + jobs.ToString(culture) + "[-] 已完成工作数[/sup]";
        }
        // Stops at the shorter list, so a card beyond the last vehicle is left untouched.
        for (var i = 0; i < BikeOptions.Count && i < vehicles.Vehicles.Count; i++)
        {
            var card = BikeOptions[i];
            var entry = vehicles.Vehicles[i];
            var car = entry.CarScript;
            // The controller keeps its top speed in m/s; the cards speak miles per hour.
            var top = (car?.GetMaxSpeed() ?? 0f) * VehicleManager.MetresPerSecondToMph;
            card.BottomLabel?.Text = AvailableText;
            card.TopSpeedValue?.Text = MathF.Round(top).ToString(culture) + " MPH";
            card.WaterCapacityValue?.Text = " ";
            card.MileageValue?.Text = entry.Mileage.ToString("F2", culture) + " mi";
            // 120 mph fills 0.8 of the bar, 180 mph is capped at 1, and an entry without a
            // CarScript shows 0.
            card.TopSpeedInnerBar?.Value = Math.Clamp(top / FullSpeedBar, 0f, 1f);
            // Despite its name this bar shows GetAccel, taken directly as a fraction from 0 to 1.
            card.WaterCapacityInnerBar?.Value = Math.Clamp(car?.GetAccel() ?? 0f, 0f, 1f);
        }
    }
}
