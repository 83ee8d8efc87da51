namespace Quellary.Game.Content;

/// <summary>The identifier the game is published under; the store's details page is found by it.</summary>
public static class GamePackage
{
    public const string Identifier = "com.quellary.trucks";
}
