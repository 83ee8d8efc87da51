namespace Quellary.Game.Maps;

/// <summary>A piece of street furniture: breakable (falls apart) or loose (one body, unfrozen by a hit).</summary>
public sealed class PropRecord
{
    public const string Breakable = "breakable";
    public const string Loose = "loose";

    /// <summary>"lamp", "bench", "bin", "cone", "barrier", "hydrant", "sign" or "fence".</summary>
    public string Kind { get; set; } = "";

    public string Behaviour { get; set; } = "";

    public float[] Position { get; set; } = [];

    public float Yaw { get; set; }
}
