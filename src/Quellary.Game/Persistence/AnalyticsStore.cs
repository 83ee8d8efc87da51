/*
 * Holds progress counters that SaveDataManager stores as JSON under these property names; unknown
 * fields are refused, so after a rename or removal, saves with the old name load as defaults.
 */
namespace Quellary.Game.Persistence;

/// <summary>The player's saved progress and counters.</summary>
public sealed class AnalyticsStore
{
    public int TotalPlays { get; set; }

    public float TotalPlayTime { get; set; }

    public int TotalLaunches { get; set; }

    public int TotalCompleted { get; set; }

    public int TotalFailed { get; set; }

    public int TotalSkipped { get; set; }

    public int TotalRetries { get; set; }

    public int LastSelectedVehicleID { get; set; }

    /// <summary>
    /// Stays 1 when the stored record lacks this field.
    /// </summary>
    public int TotalLevelsUnlocked { get; set; } = 1;

    public int TotalJobsCompleted { get; set; }

    public int TotalJobsFailed { get; set; }

    /// <summary>
    /// A stored number too large for a float rejects the whole record, not just this mileage.
    /// </summary>
    public float MileageVehicle0 { get; set; }

    public float MileageVehicle1 { get; set; }

    public float MileageVehicle2 { get; set; }

    public float MileageVehicle3 { get; set; }

    public bool HasSeenIntroTutorial { get; set; }

    public bool HasSelectedControls { get; set; }
}
