using Quellary.Engine.Diagnostics;
using Quellary.Game.Maps;

namespace Quellary.Game.Tests.Maps;

/// <summary>The committed map files, loaded once for all the map tests.</summary>
internal static class MapAssets
{
    private static readonly Lazy<MapData>[] Maps = [new(() => Load(0)), new(() => Load(1))];

    public static string Path(int index) => MapLoader.MapPath(System.IO.Path.Combine(AppContext.BaseDirectory, "assets"), index);

    public static MapData Get(int index) => Maps[index].Value;

    private static MapData Load(int index) => MapLoader.Load(Path(index), new Log());
}
