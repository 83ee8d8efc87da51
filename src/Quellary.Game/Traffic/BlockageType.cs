namespace Quellary.Game.Traffic;

/// <summary>The result of a blockage test on a lane.</summary>
public enum BlockageType
{
    Player = 0,
    AI = 1,
    PlayerSiren = 2,
    None = 3,
}
