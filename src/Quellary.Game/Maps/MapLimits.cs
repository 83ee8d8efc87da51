namespace Quellary.Game.Maps;

/// <summary>
/// The most a map file may hold, about ten times what the game's own maps use: a file far beyond them is a damaged or
/// hostile one, and loading it would stall the game for minutes rather than fail with a message.
/// </summary>
internal static class MapLimits
{
    public const long FileBytes = 16 * 1024 * 1024;

    public const float Size = 50_000f;

    public const int TextLength = 200;

    public const int Roads = 3_000;

    public const int Junctions = 1_200;

    public const int Buildings = 15_000;

    public const float BuildingSide = 1_000f;

    public const int Trees = 40_000;

    public const int WaterVolumes = 16;

    public const int Props = 8_000;

    public const int Spawns = 16;

    public const int JobSites = 70;

    public const int FireSites = 30;

    public const int FiresPerSite = 30;

    public const int TrafficLights = 400;

    public const int HeadsPerLight = 16;

    public const int NetworkRoads = 4_000;

    public const int LanesPerRoad = 64;

    public const int JointLanes = 32;

    /// <summary>How far a spawn point may lie above the highest or below the lowest ground.</summary>
    public const float SpawnHeightMargin = 200f;
}
