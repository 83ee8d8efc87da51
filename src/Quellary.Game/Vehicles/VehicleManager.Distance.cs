/*
 * Measures driving during play and keeps the miles, read-outs, unlocks and angry comment up to
 * date. Update runs CountFrame for the active vehicle, which sums speeds, refreshes the read-outs
 * on even counts and calls Flush once FramesPerFlush is reached. Flush turns the sum into miles,
 * drains fuel and water, unlocks vehicles, ages the angry timers and zeroes the accumulators.
 * SaveDriveDistance is a separate step that writes the totals to the store under the keys from
 * VehicleDistanceKey.
 */
using System.Globalization;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleManager
{
    public const string DriveDistanceKey = "DriveDistance";

    /// <summary>
    /// Starts at -1, which no rounded absolute speed can equal, so the first refresh writes the
    /// label.
    /// </summary>
    private int _shownSpeed = -1;
    private int _shownHoseLength = -1;
    private readonly Engine.UI.NumberReadOut _speedTexts = new("", " mph", 0, 160, 160);
    private readonly Engine.UI.NumberReadOut _hoseLengthTexts = new("", "m", 0, 100, 100);

    // Hundredths of a mile: the texts of the next ten miles are built together.
    private readonly Engine.UI.NumberReadOut _distanceTexts = new("", "mi", 2, 0, 1000);

    /// <summary>Counted frames between two flushes of the distance, fuel, water and unlock bookkeeping.</summary>
    public const int FramesPerFlush = 10;

    /// <summary>
    /// Holds a sum of per-frame speeds in mph, not a distance, until Flush overwrites it with miles
    /// and then zeroes it.
    /// </summary>
    public float DriveDistanceSinceLastFlush { get; private set; }

    public float WaterAmountSinceLastFlush { get; private set; }

    public int FramesSinceLastFlush { get; private set; }

    /// <summary>
    /// Counted seconds since the angry comment was last hidden. The start at -10 makes the first
    /// comment wait for 30 s of counted driving instead of 20.
    /// </summary>
    public float TimeSinceAngryOnScreen { get; private set; } = -10f;

    public float AngryOnScreenTime { get; private set; }

    public bool IsAngryOnScreen { get; private set; }

    // The autosave writes every roster entry's miles; their keys are built once.
    private static readonly List<string> DistanceKeys = [];

    /// <summary>The store key of one roster entry's miles.</summary>
    public static string VehicleDistanceKey(int vehicleId)
    {
        // A negative id has no slot in the cached list, so its key is built afresh on each call.
        if (vehicleId < 0)
        {
            return DriveDistanceKey + "_" + vehicleId.ToString(CultureInfo.InvariantCulture);
        }
        lock (DistanceKeys)
        {
            // Keys are added in order so that index equals id: asking for 3 on an empty list adds
            // DriveDistance_0 to DriveDistance_3 and returns the last. The lock keeps two callers
            // from adding the same key twice, which would shift every later one.
            while (DistanceKeys.Count <= vehicleId)
            {
                DistanceKeys.Add(DriveDistanceKey + "_" + DistanceKeys.Count.ToString(CultureInfo.InvariantCulture));
            }
            return DistanceKeys[vehicleId];
        }
    }

    public bool HasEnoughMiles(int VehicleId) => TotalDriveDistance >= Vehicles[VehicleId].MilageNeededToUse;

    public bool HasEnoughJobs(int VehicleId) => TotalJobsCompleted >= Vehicles[VehicleId].JobsNeededToUse;

    public bool CanUseVehicle(int VehicleId) => HasEnoughMiles(VehicleId) && HasEnoughJobs(VehicleId);

    /// <summary>
    /// Goes to zero or below once the requirement is met: 50 needed with 62.5 driven gives -12.5.
    /// </summary>
    public float MilesNeededVehicle(int VehicleId) => Vehicles[VehicleId].MilageNeededToUse - TotalDriveDistance;

    public int JobsNeededVehicle(int VehicleId) => Vehicles[VehicleId].JobsNeededToUse - TotalJobsCompleted;

    /// <summary>Writes the overall and per-vehicle miles, once there are any, and flushes the store.</summary>
    public void SaveDriveDistance()
    {
        if (TotalDriveDistance <= 0f)
        {
            return;
        }
        var store = Engine.Store;
        store.SetFloat(DriveDistanceKey, TotalDriveDistance);
        // Miles are keyed by position in the roster, so reordering Vehicles would hand saved miles
        // to a different entry.
        for (var i = 0; i < Vehicles.Count; i++)
        {
            store.SetFloat(VehicleDistanceKey(i), Vehicles[i].Mileage);
        }
        store.Flush();
    }

    /// <summary>A stored distance, refused when below zero: a negative total would never be saved again.</summary>
    private float ReadStoredDistance(string key)
    {
        var distance = Engine.Store.GetFloat(key, 0f);
        // NaN fails this comparison too, so it also becomes 0 with the warning.
        if (distance >= 0f)
        {
            return distance;
        }
        Log.Warning($"Stored miles '{key}' = {distance.ToString(CultureInfo.InvariantCulture)} is below zero; counted as 0.");
        return 0f;
    }

    /// <summary>
    /// Leaves _shownSpeed alone, so a text set here stays until the rounded speed next changes.
    /// </summary>
    public void UpdateSpeedLabel(string Speed)
    {
        if (IngameSpeedometerLabel is not null)
        {
            IngameSpeedometerLabel.Text = Speed + " mph";
        }
    }

    public void UpdateDriveDistanceLabel(string Distance)
    {
        if (IngameTotalDriveDistanceLabel is not null)
        {
            IngameTotalDriveDistanceLabel.Text = Distance + "mi";
        }
    }

    public void UpdateHoseLengthLabel(string Length)
    {
        if (IngameHoseLengthLabel is not null)
        {
            IngameHoseLengthLabel.Text = Length + "m";
        }
    }

    public void UpdateSpeedBar(float Speed, float MaxSpeed) => FillBar(IngameSpeedometerInnerBar, Speed, MaxSpeed);

    public void UpdateHoseLengthBar(float Length, float MaxLength) => FillBar(IngameHoseLengthInnerBar, Length, MaxLength);

    /// <summary>Shows the angry comment, at most once every 20 s of counted driving.</summary>
    public void PlayerCollisionRegistered()
    {
        if (TimeSinceAngryOnScreen < 20f || IsAngryOnScreen)
        {
            return;
        }
        AngryComment?.SetActive(true);
        IsAngryOnScreen = true;
        TimeSinceAngryOnScreen = 0f;
        AngryOnScreenTime = 0f;
    }

    /// <summary>Completed cargo jobs as the saved progress counts them.</summary>
    private static int TotalJobsCompleted => Missions.CargoMissionManager.Instance?.TotalJobsCompleted ?? SaveDataManager.Instance?.PlayerAnalytics.TotalJobsCompleted ?? 0;

    protected override void Update()
    {
        // Frames outside play or without a valid active vehicle are not counted, so the timers
        // stand still meanwhile.
        if (ScreenManager.Instance?.IsIngame() != true || !IsValidId(ActiveVehicleId))
        {
            return;
        }
        var vehicle = GetActiveVehicle();
        if (vehicle.CarScript is { } car)
        {
            CountFrame(vehicle, car);
        }
        FramesSinceLastFlush++;
    }

    private void CountFrame(VehicleData vehicle, VehicleHandler car)
    {
        var speed = MathF.Abs(GetSpeed());
        var dt = Time.DeltaTime;
        DriveDistanceSinceLastFlush += speed;
        if (IsHoseActive())
        {
            WaterAmountSinceLastFlush += dt * 0.05f;
        }
        if (CameraManager.Instance is { } camera)
        {
            // Decided anew on each counted frame: a skid hands the camera the chase transform's
            // forward direction, and the override is lifted once the skid ends or when there is no
            // chase transform.
            if (car.SelfVehicleTireEffects is { IsSkidding: true } && vehicle.Camera3rdPersonTransform is { } chase)
            {
                camera.EnableOverrideVelocity(chase.Forward, true);
            }
            else
            {
                camera.DisableOverrideVelocity(true);
            }
        }
        if (FramesSinceLastFlush % 2 == 0)
        {
            UpdateReadOuts(speed, car);
        }
        // Update raises the counter after this check, so a flush that zeroes it is followed by a
        // count of 1. With a car present throughout, later batches hold ten frames and the very
        // first holds eleven (counts 0 to 10).
        if (FramesSinceLastFlush >= FramesPerFlush)
        {
            Flush(vehicle, dt);
        }
    }

    private void UpdateReadOuts(float speed, VehicleHandler car)
    {
        // A missing game manager counts as vehicle mode; only an explicit false shows the hose
        // read-outs.
        if (GameManager.Instance?.IsInVehicleMode != false)
        {
            var whole = (int)MathF.Round(speed);
            // The label is touched only when the rounded value changes, while the bar below
            // follows the exact speed.
            if (whole != _shownSpeed)
            {
                _shownSpeed = whole;
                if (IngameSpeedometerLabel is not null)
                {
                    _speedTexts.Show(IngameSpeedometerLabel, whole);
                }
            }
            // The speed is in mph and the controller's top speed in m/s: the bar is full at top speed.
            UpdateSpeedBar(speed, car.GetMaxSpeed() * MetresPerSecondToMph);
            return;
        }
        var rope = Trailers.RopeHandler.Instance;
        var length = rope?.CurRopeDistance ?? 0f;
        var wholeLength = (int)MathF.Round(length);
        if (wholeLength != _shownHoseLength)
        {
            _shownHoseLength = wholeLength;
            if (IngameHoseLengthLabel is not null)
            {
                _hoseLengthTexts.Show(IngameHoseLengthLabel, wholeLength);
            }
        }
        UpdateHoseLengthBar(length, rope?.MaxRopeDistance ?? Trailers.RopeHandler.DefaultMaxRopeDistance);
    }

    private void Flush(VehicleData vehicle, float dt)
    {
        // Speeds in mph summed over the batch, times one frame's seconds, divided by 3600: ten
        // frames at 36 mph and 0.02 s give 360 / 3600 * 0.02 = 0.002 miles. The last frame's time
        // stands for every frame in the batch.
        var miles = dt * (DriveDistanceSinceLastFlush / 60f / 60f);
        DriveDistanceSinceLastFlush = miles;
        TotalDriveDistance += miles;
        TotalDriveDistanceSession += miles;
        vehicle.Mileage += miles;
        ShowDriveDistance();
        // A missing game manager counts as a non-TV build, so fuel and water are still drained.
        if (GameManager.Instance is not { IsAndroidTVBuild: true })
        {
            FuelManager.Instance?.DrainFuel(miles);
            FuelManager.Instance?.DrainWater(WaterAmountSinceLastFlush);
        }
        // Runs after the totals have grown, so a vehicle unlocks in the same flush that reaches
        // its mileage. Setting IsUnlocked keeps its message from repeating.
        for (var i = 0; i < Vehicles.Count; i++)
        {
            if (Vehicles[i].IsUnlocked || !CanUseVehicle(i))
            {
                continue;
            }
            Vehicles[i].IsUnlocked = true;
            IngameMessageManager.Instance?.ShowMessage("New truck unlocked!\n" + Vehicles[i].BikeName, 5f, 1f, true);
            GameManager.Instance?.SetIngameBikeSelectFlashState(true);
        }
        // Estimates the batch's seconds from the last frame: 10 frames at 0.02 s give 0.2 s. The
        // angry timers move in such steps, so the comment leaves at the first flush that reaches 5
        // s.
        var counted = dt * FramesSinceLastFlush;
        if (IsAngryOnScreen)
        {
            AngryOnScreenTime += counted;
            if (AngryOnScreenTime >= 5f)
            {
                AngryComment?.SetActive(false);
                IsAngryOnScreen = false;
                AngryOnScreenTime = 0f;
                // Restarted on hiding as well as on showing, so the 20 s gap runs from the
                // comment's disappearance.
                TimeSinceAngryOnScreen = 0f;
            }
        }
        else
        {
            TimeSinceAngryOnScreen += counted;
        }
        DriveDistanceSinceLastFlush = 0f;
        WaterAmountSinceLastFlush = 0f;
        FramesSinceLastFlush = 0;
    }

    /// <summary>Formats the distance on the stack and shows its hundredths from the read-out's prepared texts.</summary>
    private void ShowDriveDistance()
    {
        if (IngameTotalDriveDistanceLabel is not { } label)
        {
            return;
        }
        // Room for any float in F2 form: the largest has 39 digits before the point.
        Span<char> buffer = stackalloc char[64];
        if (TotalDriveDistance.TryFormat(buffer, out var written, "F2", CultureInfo.InvariantCulture)
            && HundredthsOf(buffer[..written]) is { } hundredths)
        {
            _distanceTexts.Show(label, hundredths);
            return;
        }
        // Reached when the text has no hundredths that fit an int, such as NaN or a negative
        // total.
        UpdateDriveDistanceLabel(TotalDriveDistance.ToString("F2", CultureInfo.InvariantCulture));
    }

    /// <summary>The hundredths a non-negative two-decimal text stands for ("12.34" is 1234), or null for any other text.</summary>
    private static int? HundredthsOf(ReadOnlySpan<char> formatted)
    {
        var dot = formatted.IndexOf('.');
        // The point needs a digit before it and exactly two after: "12.34" has length 5 and its
        // point at 2. NumberStyles.None rejects signs and spaces. The last test keeps the result
        // within int, so 21474836.47 passes and 21474836.48 gives null.
        if (dot < 1 || dot != formatted.Length - 3
            || !int.TryParse(formatted[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var whole)
            || !int.TryParse(formatted[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var fraction)
            || whole > (int.MaxValue - fraction) / 100)
        {
            return null;
        }
        return whole * 100 + fraction;
    }

    private static void FillBar(Engine.UI.ProgressBar? bar, float value, float max)
    {
        if (bar is not null)
        {
            // A maximum of zero, as GetMaxSpeed returns without a controller, shows an empty bar
            // instead of dividing by zero.
            bar.Value = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
        }
    }
}
