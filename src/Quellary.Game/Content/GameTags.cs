namespace Quellary.Game.Content;

/// <summary>The tags the game gives its scene objects, besides the engine's untagged default.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string AI = "AI";
    public const string Water = "Water";
}
