using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Quellary.Game.Content;

/// <summary>Registers the game's layers, icons and clips with the engine.</summary>
public static class GameContent
{
    private static readonly Lock Gate = new();
    private static bool _registered;

    /// <summary>Runs as the game's code is first loaded, so no part of the game sees the registries empty; later calls do nothing.</summary>
    /// <remarks>Code that only reads the engine's registries (a test of them, say) calls this first to make sure the game is loaded.</remarks>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game assembly is the application's content: every host, test and tool that runs game code needs it registered first.")]
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }
            GameLayers.Register();
            GameSprites.Register();
            GameClips.Register();
            _registered = true;
        }
    }
}
