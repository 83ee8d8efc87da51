namespace Quellary.Game.AICars;

/// <summary>What a physical traffic car's controls are set to, and the driving state behind them.</summary>
public sealed class AICarInputs
{
    /// <summary>Throttle, -1 to 1; -0.2 while reversing.</summary>
    public float InputAcceleration { get; set; }

    /// <summary>0 or 1.</summary>
    public float InputBrake { get; set; }

    /// <summary>Steering, -1 left to 1 right.</summary>
    public float InputHorizontal { get; set; }

    public float InputVertical { get; set; }

    public float InputNitro { get; set; }

    public bool IsHandbrakeActive { get; set; }

    /// <summary>Smoothed signed forward speed in miles per hour.</summary>
    public float Speed { get; set; }

    public float SpeedPercent { get; set; }

    /// <summary>Motor torque demand.</summary>
    public float WantedRPM { get; set; }

    public float RPMPercent { get; set; }

    /// <summary>Steering correction from the obstacle probes, -1 to 1.</summary>
    public float RaycastHorizontalAdjustment { get; set; }

    /// <summary>Throttle factor from the centre probe.</summary>
    public float RaycastSpeedAdjustment { get; set; }

    public bool WantToReverse { get; set; }

    /// <summary>Seconds stuck, or seconds of reversing left; negative while a new reverse is held off.</summary>
    public float WantToReverseTimer { get; set; }
}
