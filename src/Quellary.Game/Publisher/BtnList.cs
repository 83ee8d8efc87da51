namespace Quellary.Game.Publisher;

/// <summary>UI object names by the advert their click triggers; the names are authored content.</summary>
public sealed class BtnList
{
    public List<string> OV都弹广告按钮 { get; set; } = [];

    public List<string> OPPO广告的按钮 { get; set; } = [];

    public List<string> VIVO广告的按钮 { get; set; } = [];

    public List<string> 不接广告的按钮 { get; set; } = [];

    public List<string> 激励广告的按钮 { get; set; } = [];

    public List<string> 游戏操作的按钮 { get; set; } = [];

    public List<string> 游戏启动的按钮 { get; set; } = [];

    public List<string> 游戏暂停的按钮 { get; set; } = [];

    public List<string> 游戏设置的按钮 { get; set; } = [];

    public List<string> 返回功能的按钮 { get; set; } = [];

    public List<string> 旧的广告的按钮 { get; set; } = [];
}
