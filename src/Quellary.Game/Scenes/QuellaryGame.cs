using Quellary.Engine.Scene;
using Quellary.Game.Front;

namespace Quellary.Game.Scenes;

/// <summary>The game's scenes, registered with the engine by index: the start scene first, then the game.</summary>
public static class QuellaryGame
{
    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void RegisterScenes(SceneManager scenes, FrontEdition? edition = null)
    {
        scenes.Register(new SceneDefinition("Start", StartSceneBuilder.For(edition ?? FrontEdition.Desktop)));
        scenes.Register(new SceneDefinition("Game", GameSceneBuilder.Build));
    }
}
