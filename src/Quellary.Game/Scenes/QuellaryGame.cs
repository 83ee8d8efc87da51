using Quellary.Engine.Scene;

namespace Quellary.Game.Scenes;

/// <summary>The game's scenes, registered with the engine by index.</summary>
public static class QuellaryGame
{
    public const int GameSceneIndex = 0;

    public static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition("Game", GameSceneBuilder.Build));
    }
}
