namespace Quellary.Engine.Scene;

/// <summary>The tags the game gives its scene objects.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string AI = "AI";
    public const string Water = "Water";
}
