using System.Text.Json;
using Quellary.Engine.Diagnostics;

namespace Quellary.Game.Publisher;

/// <summary>The publisher's list asset "btnManager": which button names trigger which advert.</summary>
public sealed class ADList
{
    public const string AssetName = "btnManager";

    public bool 关闭Log { get; set; } = true;

    public bool 打印按钮名字 { get; set; }

    public bool 接口Log { get; set; }

    public BtnList 按钮列表 { get; set; } = new();

    public TogList 触发器列表 { get; set; } = new();

    /// <summary>Where the game's assets are installed next to the program.</summary>
    public static string DefaultAssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The asset file under an assets directory.</summary>
    public static string AssetPath(string assetsDirectory) => Path.Combine(assetsDirectory, "publisher", AssetName + ".json");

    /// <summary>Reads the asset; a missing or unreadable file logs a warning and gives empty lists, so every click triggers nothing.</summary>
    public static ADList Load(string assetsDirectory, Log log)
    {
        var path = AssetPath(assetsDirectory);
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, PublisherJsonContext.Default.ADList)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Publisher list '{path}' could not be read ({ex.Message}); no button triggers an advert.");
            return new ADList();
        }
    }
}
