/*
 * Keeps the fuel and water amounts and mirrors each change onto a bar and a percent label. Changes
 * go through SetFuel and SetWater, which store the value and pass its share of the tank size to
 * Show. The drain that empties a tank pauses the game and opens the matching screen through
 * RunDry, then refills that tank at once and lifts the other to at least half. The size of the
 * water tank depends on the active vehicle, so it is worked out afresh at each use.
 */
using System.Globalization;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;

namespace Quellary.Game.Vehicles;

/// <summary>The fuel and water tanks, their bars, and the out-of-fuel and out-of-water stops.</summary>
public sealed class FuelManager : Component
{
    // A full tank counts down to empty inside one window.
    private readonly NumberReadOut _fuelPercent = new("", "%", 0, 100, 100);
    private readonly NumberReadOut _waterPercent = new("", "%", 0, 100, 100);

    private static readonly Singleton<FuelManager> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static FuelManager? Instance => InstanceSlot.Instance;

    public float RemainingFuel { get; private set; }

    public float RemainingWater { get; private set; }

    /// <summary>Fuel tank size in miles of driving.</summary>
    public float MaxFuelFreeplay { get; set; } = 2.5f;

    /// <summary>Water tank size before the vehicle's factor, in units of 0.05 per second of spraying.</summary>
    public float MaxWaterFreeplay { get; set; } = 2.5f;

    public ProgressBar? FuelbarForeground { get; set; }

    public Label? FuelbarValueLabel { get; set; }

    public ProgressBar? WaterbarForeground { get; set; }

    public Label? WaterbarValueLabel { get; set; }

    public SceneObject? FuelContainer { get; set; }

    public SceneObject? WaterbarContainer { get; set; }

    protected override void Awake()
    {
        // An instance that is refused the slot leaves here with both tanks at 0.
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        SetFuel(MaxFuelFreeplay);
        SetWater(GetMaxWater());
    }

    protected override void Start()
    {
        if (GameManager.Instance is { IsAndroidTVBuild: true })
        {
            FuelContainer?.SetActive(false);
            WaterbarContainer?.SetActive(false);
        }
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    public float GetMaxFuel() => MaxFuelFreeplay;

    public float GetMaxWater()
    {
        var vehicles = VehicleManager.Instance;
        // Without a valid active vehicle the factor is 1, so the default tank holds 2.5; a vehicle
        // with a WaterCapacity of 2 gets 5.
        var capacity = vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId) ? vehicles.GetActiveVehicle().WaterCapacity : 1f;
        return MaxWaterFreeplay * capacity;
    }

    public void ResetFuel() => SetFuel(MaxFuelFreeplay);

    public void ResetWater() => SetWater(GetMaxWater());

    /// <summary>
    /// Lifts the tank to half and never lowers it: with a size of 2.5, 1.0 becomes 1.25 while 2.0
    /// stays.
    /// </summary>
    public void SetMinFuel()
    {
        if (RemainingFuel < MaxFuelFreeplay * 0.5f)
        {
            SetFuel(MaxFuelFreeplay * 0.5f);
        }
    }

    public void SetMinWater()
    {
        var max = GetMaxWater();
        if (RemainingWater < max * 0.5f)
        {
            SetWater(max * 0.5f);
        }
    }

    public void DrainFuel(float DrainAmount)
    {
        // A tank that is already empty, such as one of size 0 that no refill can raise, must not
        // open the screen again on each drain.
        if (RemainingFuel <= 0f)
        {
            return;
        }
        SetFuel(RemainingFuel - DrainAmount);
        if (RemainingFuel > 0f)
        {
            return;
        }
        RunDry(ScreenManager.ScreenType.OutOfFuel);
        if (GameManager.Instance is { } game)
        {
            game.AnalyticsTotalRefuels++;
        }
        // The refill happens as the screen opens, so the tank is already full when play resumes.
        SetFuel(MaxFuelFreeplay);
        SetMinWater();
    }

    public void DrainWater(float DrainAmount)
    {
        if (RemainingWater <= 0f)
        {
            return;
        }
        SetWater(RemainingWater - DrainAmount);
        if (RemainingWater > 0f)
        {
            return;
        }
        RunDry(ScreenManager.ScreenType.OutOfWater);
        if (GameManager.Instance is { } game)
        {
            game.AnalyticsTotalWaterRefills++;
        }
        SetWater(GetMaxWater());
        SetMinFuel();
    }

    /// <summary>
    /// Also zeroes the touch axes, so that steering or throttle held at this moment does not carry
    /// over into play.
    /// </summary>
    private static void RunDry(ScreenManager.ScreenType screen)
    {
        GameManager.Instance?.SetPausedState(true);
        ScreenManager.Instance?.SetScreen(screen, true);
        if (InputManager.Instance is { } input)
        {
            input.SetAxis(InputManager.VerticalTouchInput, 0f);
            input.SetAxis(InputManager.HorizontalTouchInput, 0f);
            input.SetAxis(InputManager.LeanTouchInput, 0f);
            input.SetAxis(InputManager.AccelerationInput, 0f);
        }
    }

    private void SetFuel(float value)
    {
        // Stored unclamped: the drain that empties the tank can leave it below 0 until the refill
        // that follows.
        RemainingFuel = value;
        Show(FuelbarForeground, FuelbarValueLabel, _fuelPercent, MaxFuelFreeplay > 0f ? value / MaxFuelFreeplay : 0f);
    }

    private void SetWater(float value)
    {
        RemainingWater = value;
        var max = GetMaxWater();
        Show(WaterbarForeground, WaterbarValueLabel, _waterPercent, max > 0f ? value / max : 0f);
    }

    private static void Show(ProgressBar? bar, Label? label, NumberReadOut percent, float fraction)
    {
        bar?.Value = fraction;
        if (label is null)
        {
            return;
        }
        // 1.0 of 2.5 gives 40. A tank drained to -0.01 gives -0.4, which rounds to negative zero;
        // that value and NaN take the plain text branch, because a cast to int would lose the sign
        // or yield a meaningless number.
        var rounded = MathF.Round(fraction * 100f);
        // Whole percents within the read-out's window reuse their texts; anything odd is written as before.
        if (rounded is >= -1000f and <= 1000f && !(rounded == 0f && float.IsNegative(rounded)))
        {
            percent.Show(label, (int)rounded);
        }
        else
        {
            label.Text = rounded.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
