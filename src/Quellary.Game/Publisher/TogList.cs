namespace Quellary.Game.Publisher;

/// <summary>Toggle names carried in the publisher's list asset; no trigger rule reads them.</summary>
public sealed class TogList
{
    public List<string> 不接广告的触发器 { get; set; } = [];

    public List<string> 游戏操作的触发器 { get; set; } = [];

    public List<string> 旧的广告的触发器 { get; set; } = [];
}
