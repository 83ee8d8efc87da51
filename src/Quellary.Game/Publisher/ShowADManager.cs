using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Publisher;

/// <summary>Turns clicks on named UI objects into advert triggers by the publisher's list asset.</summary>
public sealed class ShowADManager : Component
{
    private static Log? _log;

    private static readonly Singleton<ShowADManager> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static ShowADManager? instance => InstanceSlot.Instance;

    public static ADList? ADList { get; private set; }

    public static ShowADManager? ShowADOnAnyWhereInstance => instance;

    /// <summary>Where the list asset is read from; set before the manager starts.</summary>
    public string AssetsDirectory { get; set; } = ADList.DefaultAssetsDirectory;

    /// <summary>Triggers the advert of the first list, in the publisher's order, that holds <paramref name="btnName"/>.</summary>
    public static void ClickEvent(string btnName)
    {
        if (ADList?.按钮列表 is not { } lists)
        {
            return;
        }
        if (lists.OV都弹广告按钮.Contains(btnName))
        {
            ZvADManager.ShowOV();
        }
        else if (lists.OPPO广告的按钮.Contains(btnName))
        {
            ZvADManager.ShowOPPO();
        }
        else if (lists.VIVO广告的按钮.Contains(btnName))
        {
            ZvADManager.ShowVIVO();
        }
        else if (lists.不接广告的按钮.Contains(btnName) || lists.激励广告的按钮.Contains(btnName))
        {
            // No advert here; the host shows rewarded adverts itself.
        }
        else if (lists.游戏操作的按钮.Contains(btnName))
        {
            ZvADManager.ShowADOnPlay();
        }
        else if (lists.游戏启动的按钮.Contains(btnName))
        {
            ZvADManager.ShowADOnStart();
        }
        else if (lists.游戏暂停的按钮.Contains(btnName))
        {
            ZvADManager.ShowADOnPause();
        }
        else if (lists.游戏设置的按钮.Contains(btnName))
        {
            ZvADManager.ShowADOnSetting();
        }
        else if (lists.返回功能的按钮.Contains(btnName))
        {
            ZvADManager.ShowADOnBack();
        }
    }

    /// <summary>Logs <paramref name="info"/> unless the list asset turns the click tips off.</summary>
    public static void ShowClickTipe(string info)
    {
        if (ADList is { 关闭Log: false })
        {
            _log?.Info(info);
        }
    }

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        _log = Log;
    }

    protected override void Start()
    {
        if (instance == this)
        {
            ADList = ADList.Load(AssetsDirectory, Log);
        }
    }

    protected override void OnDestroy()
    {
        if (!InstanceSlot.Release(this))
        {
            return;
        }
        ADList = null;
        _log = null;
    }
}
