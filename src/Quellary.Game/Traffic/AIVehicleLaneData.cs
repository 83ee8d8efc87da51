namespace Quellary.Game.Traffic;

/// <summary>A traffic vehicle's entry on one lane: where along the curve it is and how fast it goes.</summary>
public sealed class AIVehicleLaneData
{
    public AIVehicleLaneData(int InVehicleID, float InVehicleProgress, float InSpeed, int InCalculationMode)
    {
        VehicleID = InVehicleID;
        VehicleProgress = InVehicleProgress;
        VehicleSpeed = InSpeed;
        CalculationMode = InCalculationMode;
    }

    public int VehicleID { get; set; }

    public float VehicleProgress { get; set; }

    public float VehicleSpeed { get; set; }

    /// <summary>Level of detail 0 (nearest) to 3; 4 until the spawner assigns one.</summary>
    public int CalculationMode { get; set; }

    public float TimeUntilNextProgressCheck { get; set; }

    public float TimeUntilNextDistanceCheck { get; set; }

    public float TimeUntilHornCanBeUsedAgain { get; set; }

    public BlockageType LastBlockageReason { get; set; } = BlockageType.None;

    /// <summary>Turns this entry into the vehicle's entry on another lane: the progress given, timers and blockage reason fresh.</summary>
    public void StartOnNewLane(float progress)
    {
        VehicleProgress = progress;
        TimeUntilNextProgressCheck = 0f;
        TimeUntilNextDistanceCheck = 0f;
        TimeUntilHornCanBeUsedAgain = 0f;
        LastBlockageReason = BlockageType.None;
    }
}
