using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Engine.Scene;

namespace Quellary.Game.Publisher;

/// <summary>Calls the publisher's host by method name to show adverts; every call is fire-and-forget.</summary>
/// <remarks>
/// The calls are static because UI code anywhere makes them. The first manager created lends them its engine's
/// host bridge and log; before it exists, or after it is destroyed, a call goes nowhere and logs nothing.
/// </remarks>
public sealed class ZvADManager : Component
{
    public const string ObjectName = "Zv_ADManager";

    private static IHostBridge? _host;
    private static Log? _log;

    private static readonly Singleton<ZvADManager> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static ZvADManager? instance => InstanceSlot.Instance;

    public static ADList? ADList { get; private set; }

    /// <summary>Where the list asset is read from; set before the manager wakes.</summary>
    public string AssetsDirectory { get; set; } = ADList.DefaultAssetsDirectory;

    public static void ShowAD(string adName) => Call(adName, "()没有实现");

    public static void ShowAD(string adName, string gameObjectName) =>
        Call(adName, "(String GameObjectName)没有实现", gameObjectName);

    public static void ShowAD(string adName, string gameObjectName, string method) =>
        Call(adName, "(String GameObjectName,String Method)没有实现", gameObjectName, method);

    public static void ShowAD(string adName, string gameObjectName, string method, string callbackValue) =>
        Call(adName, "(String GameObjectName,String Method,String CallbackValue)没有实现", gameObjectName, method, callbackValue);

    public static void ShowADOnPlay() => ShowAD("ShowADOnPlay");

    public static void ShowADOnAnyWhere() => ShowAD("ShowADOnAnyWhere");

    public static void ShowADOnStart() => ShowAD("ShowADOnStart");

    public static void ShowADOnSetting() => ShowAD("ShowADOnSetting");

    public static void ShowADOnFinish() => ShowAD("ShowADOnFinish");

    public static void ShowADOnPause() => ShowAD("ShowADOnPause");

    public static void ShowADOnBack() => ShowAD("ShowADOnBack");

    public static void TarvexExit() => ShowAD("TarvexExit");

    public static void ShowTestNative() => ShowAD("ShowTestNative");

    public static void ShowTestTable() => ShowAD("ShowTestChaPing");

    public static void ShowOPPO() => ShowAD("ShowOPPO");

    public static void ShowVIVO() => ShowAD("ShowVIVO");

    public static void Show233() => ShowAD("Show233");

    public static void ShowSanXing() => ShowAD("ShowSanXing");

    /// <summary>Both phone makers' adverts, OPPO first.</summary>
    public static void ShowOV()
    {
        ShowOPPO();
        ShowVIVO();
    }

    /// <summary>A rewarded video; the host later calls <paramref name="method"/> on the named object with <paramref name="value"/>.</summary>
    public static void ShowVideo(string gameObjectName, string method, string value) =>
        ShowAD("ShowVideo", gameObjectName, method, value);

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        _host = Engine.Host;
        _log = Log;
        ADList = ADList.Load(AssetsDirectory, Log);
    }

    protected override void OnDestroy()
    {
        if (!InstanceSlot.Release(this))
        {
            return;
        }
        ADList = null;
        _host = null;
        _log = null;
    }

    private static void Call(string adName, string notImplementedSuffix, params string[] arguments)
    {
        try
        {
            if (_host?.TryCall(adName, arguments) == true)
            {
                return;
            }
        }
        catch (Exception)
        {
            // A host that throws is a host without the method: the game goes on either way.
        }
        _log?.Info("接口：" + adName + notImplementedSuffix);
    }
}
