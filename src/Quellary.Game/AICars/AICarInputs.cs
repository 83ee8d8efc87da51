namespace Quellary.Game.AICars;

/// <summary>What a physical traffic car's controls are set to.</summary>
public sealed class AICarInputs
{
    public float Acceleration { get; set; }

    public float Brake { get; set; }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public float Nitro { get; set; }

    public bool Handbrake { get; set; }

    public float WantedRPM { get; set; }

    public float Speed { get; set; }

    public float SpeedPercent { get; set; }
}
