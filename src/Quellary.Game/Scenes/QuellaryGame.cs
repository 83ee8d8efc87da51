using Quellary.Engine.Scene;
using Quellary.Game.Front;

namespace Quellary.Game.Scenes;

/// <summary>The game's scenes, registered with the engine by index: the start scene first, then the game.</summary>
public static class QuellaryGame
{
    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <param name="trafficPopulation">Vehicles on a map's roads; null for the game's own number.</param>
    public static void RegisterScenes(SceneManager scenes, FrontEdition? edition = null, int? trafficPopulation = null)
    {
        scenes.Register(new SceneDefinition("Start", StartSceneBuilder.For(edition ?? FrontEdition.Desktop)));
        scenes.Register(new SceneDefinition("Game", trafficPopulation is { } population ? GameSceneBuilder.For(population) : GameSceneBuilder.Build));
    }
}
