using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Publisher;

/// <summary>Turns clicks on named UI objects into advert triggers by the publisher's list asset.</summary>
public sealed class ShowADManager : Component
{
    private static Log? _log;
    private readonly List<Button> _buttons = [];
    private readonly List<Toggle> _toggles = [];
    private readonly List<(Button Button, Action Listener)> _clickListeners = [];
    private readonly List<(Toggle Toggle, Action<bool> Listener)> _valueListeners = [];
    private Scene? _scannedScene;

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

    /// <summary>The buttons of the scanned scene whose clicks go to <see cref="ClickEvent"/>.</summary>
    public IReadOnlyList<Button> WiredButtons => _buttons;

    public IReadOnlyList<Toggle> WiredToggles => _toggles;

    /// <summary>Takes the listeners this manager gave the wired buttons and toggles off them again.</summary>
    /// <remarks>Objects kept across a scene load are wired again with the new scene, so they must not keep the old listener too.</remarks>
    public void CleanAllBtnListener()
    {
        foreach (var (button, listener) in _clickListeners)
        {
            button.RemoveClickListener(listener);
        }
        foreach (var (toggle, listener) in _valueListeners)
        {
            toggle.ValueChanged -= listener;
        }
        _clickListeners.Clear();
        _valueListeners.Clear();
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        ADList = ADList.Load(AssetsDirectory, Log);
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        CheckNewScene();
    }

    protected override void OnDestroy()
    {
        if (!InstanceSlot.Release(this))
        {
            return;
        }
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        ADList = null;
        _log = null;
    }

    private void OnSceneLoaded(Scene scene) => CheckNewScene();

    /// <summary>Wires the active scene's buttons and toggles once; the same scene is not wired twice.</summary>
    private void CheckNewScene()
    {
        Log.Info("检测场景加载是否完成");
        if (Engine.Scenes.Active is not { } scene || ReferenceEquals(scene, _scannedScene))
        {
            return;
        }
        Wire(scene);
    }

    private void Wire(Scene scene)
    {
        CleanAllBtnListener();
        _buttons.Clear();
        _toggles.Clear();
        _scannedScene = scene;
        Log.Info("新场景已加载，场景名字" + scene.Name);
        foreach (var sceneObject in scene.Objects)
        {
            if (sceneObject.GetComponent<Toggle>() is { } toggle)
            {
                _toggles.Add(toggle);
            }
            // Press catchers behind overlays and the tracks of sliders take presses but are not buttons to the publisher.
            else if (sceneObject.GetComponent<Button>() is { IsNavigable: true } button && sceneObject.GetComponent<ScrollBar>() is null)
            {
                _buttons.Add(button);
            }
        }
        foreach (var button in _buttons)
        {
            var name = button.SceneObject.Name;
            Action listener = () => ClickEvent(name);
            button.AddClickListener(listener);
            _clickListeners.Add((button, listener));
        }
        foreach (var toggle in _toggles)
        {
            var name = toggle.SceneObject.Name;
            Action<bool> listener = _ => ClickEvent(name);
            toggle.ValueChanged += listener;
            _valueListeners.Add((toggle, listener));
        }
    }
}
