using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Front;

/// <summary>
/// The healthy-play reminder and the host's tips: a tip panel whose button opens the pause panel, and a pending
/// host call-back that runs when the pause panel closes.
/// </summary>
/// <remarks>
/// While a call-back is pending its object carries the name suffix <see cref="Zv_TYPE"/>, so the host can find it
/// by name, and the periodic reminder leaves the tip panel alone.
/// </remarks>
public sealed class Zv_PausePanelManager : Component
{
    public const string ObjectName = "Zv_PausePanelManager";

    public const string Zv_TYPE = "_QOTL";

    /// <summary>How long after the pause panel closes a pending call-back runs, in game seconds.</summary>
    public const float CallBackDelay = 0.1f;

    private static readonly Singleton<Zv_PausePanelManager> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static Zv_PausePanelManager? instance => InstanceSlot.Instance;

    public static SceneObject? PendingObject { get; private set; }

    /// <summary>The pending object's name before the suffix was added.</summary>
    public static string? PendingObjectName { get; private set; }

    public static string? MethodName { get; private set; }

    public static string? CallBackValue { get; private set; }

    public string 健康提示 { get; set; } = "健康游戏提醒：请合理安排游戏时间。";

    /// <summary>The promotional picture put on the pause panel (an atlas picture name).</summary>
    public string? 宣传图 { get; set; }

    /// <summary>Seconds between reminders; the first comes after one and a half times this.</summary>
    public int TipDelay { get; set; } = 30;

    public SceneObject? TipPanel { get; set; }

    public PlainText? TipPanelText { get; set; }

    public Button? TipPanelButton { get; set; }

    public SceneObject? PausePanel { get; set; }

    public Button? PausePanelButton { get; set; }

    public Image? PausePanelImage { get; set; }

    /// <summary>The periodic reminder: shows the healthy-play text unless a host tip waits for its call-back.</summary>
    public void ShowTip()
    {
        if (PendingObject is null)
        {
            OpenTip(健康提示);
        }
        Invoke(ShowTip, TipDelay);
    }

    /// <summary>A tip from the host.</summary>
    [MessageReceiver]
    public void ShowTip(string info)
    {
        Log.Info(PendingObjectName ?? "");
        if (PendingObject is null)
        {
            OpenTip(info);
        }
    }

    /// <summary>A tip whose closing pause panel sends <paramref name="method"/> with <paramref name="value"/> back to <paramref name="target"/>.</summary>
    public void ShowTip(SceneObject target, string method, string value, string info)
    {
        var name = target.Name;
        Log.Info(name + "(" + name + Zv_TYPE + ")的 " + method + " 方法调用了弹窗.\n值为：" + value + " ,提示信息为： " + info);
        PendingObject = target;
        PendingObjectName = name;
        MethodName = method;
        CallBackValue = value;
        target.Name = name + Zv_TYPE;
        OpenTip(info);
    }

    /// <summary>Sends the pending call-back to its object, found by its suffixed name, and gives the object its name back.</summary>
    public void CallBack()
    {
        Log.Info("CallBack");
        if (PendingObject is null)
        {
            return;
        }
        var target = SceneObject.Scene.Find(PendingObjectName + Zv_TYPE);
        if (target is not null)
        {
            target.SendMessage(MethodName!, CallBackValue);
            target.Name = PendingObjectName!;
        }
        ClearPending();
    }

    public string? RandomImage() => 宣传图;

    protected override void Awake()
    {
        if (InstanceSlot.Claim(this))
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        TipPanelButton?.AddClickListener(CloseTipAndPause);
        PausePanelButton?.AddClickListener(ClosePause);
        TipPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        Invoke(ShowTip, TipDelay * 1.5f);
    }

    protected override void OnDestroy()
    {
        if (InstanceSlot.Release(this))
        {
            ClearPending();
        }
    }

    private void OpenTip(string text)
    {
        if (TipPanelText is not null)
        {
            TipPanelText.Text = text;
        }
        TipPanel?.SetActive(true);
    }

    private void CloseTipAndPause()
    {
        TipPanel?.SetActive(false);
        if (PausePanelImage is not null)
        {
            PausePanelImage.SpriteName = RandomImage();
        }
        PausePanel?.SetActive(true);
        CallHostQuietly("OPPO");
        CallHostQuietly("VIVO");
    }

    private void ClosePause()
    {
        PausePanel?.SetActive(false);
        if (PendingObject is not null)
        {
            Invoke(CallBack, CallBackDelay);
        }
    }

    private void CallHostQuietly(string method)
    {
        try
        {
            Engine.Host.TryCall(method);
        }
        catch (Exception)
        {
            // These two calls fail without a word: the host may simply not have them.
        }
    }

    private static void ClearPending()
    {
        PendingObject = null;
        PendingObjectName = null;
        MethodName = null;
        CallBackValue = null;
    }
}
