namespace Quellary.Game.Maps;

/// <summary>A place reserved for a cargo job: where the trailer waits, where it goes, where the forklift starts.</summary>
public sealed class JobSiteRecord
{
    public string Name { get; set; } = "";

    public PoseRecord Pickup { get; set; } = new();

    public PoseRecord Delivery { get; set; } = new();

    public PoseRecord Forklift { get; set; } = new();
}
