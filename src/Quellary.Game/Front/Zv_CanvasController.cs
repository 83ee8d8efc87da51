using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.UI;
using Quellary.Game.Publisher;

namespace Quellary.Game.Front;

/// <summary>The publisher's start canvas: the home panel's start button loads the game scene behind a loading bar, then the pause panel lets the player in.</summary>
public sealed class Zv_CanvasController : Component
{
    public const string ObjectName = "Zv_Canvas";

    /// <summary>Canvases of the front layer draw above everything.</summary>
    public const int SortingOrder = 32767;

    private static readonly Singleton<Zv_CanvasController> InstanceSlot = new(SingletonPolicy.DestroyLater);

    public static Zv_CanvasController? instance => InstanceSlot.Instance;

    /// <summary>Hides every panel of the canvas.</summary>
    public static event Action? ALL_Zv_Panel_Close;

    /// <summary>Opens the pause panel with the given text.</summary>
    public static event Action<string>? ShowPausePanel;

    public float MINI_LOADING_TIME { get; set; } = 2f;

    /// <summary>The scene the start button loads.</summary>
    public int GameSceneIndex { get; set; } = 1;

    public SceneLoad? async { get; private set; }

    public SceneObject? HomePanel { get; set; }

    public SceneObject? LoadingPanel { get; set; }

    public SceneObject? PausePanel { get; set; }

    public Button? StartButton { get; set; }

    public Slider? LoadingSlider { get; set; }

    public PlainText? _infoText { get; set; }

    public float progressValue { get; private set; }

    public static void RaiseAllPanelClose() => ALL_Zv_Panel_Close?.Invoke();

    public static void RaiseShowPausePanel(string text) => ShowPausePanel?.Invoke(text);

    public void StartGame()
    {
        RaiseAllPanelClose();
        LoadingPanel?.SetActive(true);
        StartSequence(LoadGameScene());
    }

    public void ShowPauseInfo(string str)
    {
        ZvADManager.ShowOPPO();
        ZvADManager.ShowVIVO();
        PausePanel?.SetActive(true);
        if (_infoText is not null)
        {
            _infoText.Text = str;
        }
    }

    public void closeallPanel()
    {
        HomePanel?.SetActive(false);
        LoadingPanel?.SetActive(false);
        PausePanel?.SetActive(false);
    }

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this))
        {
            return;
        }
        ALL_Zv_Panel_Close += closeallPanel;
        ShowPausePanel += ShowPauseInfo;
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        if (LoadingSlider?.GetComponent<Button>() is { } track)
        {
            track.IsEnabled = false;
        }
        RaiseAllPanelClose();
        StartButton?.AddClickListener(StartGame);
        HomePanel?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (InstanceSlot.Release(this))
        {
            ALL_Zv_Panel_Close -= closeallPanel;
            ShowPausePanel -= ShowPauseInfo;
        }
    }

    private IEnumerator LoadGameScene()
    {
        var elapsed = 0f;
        async = Engine.Scenes.LoadInBackground(GameSceneIndex);
        while (!async.IsDone)
        {
            ShowProgress(async.Progress);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        ShowProgress(1f);
        if (elapsed < MINI_LOADING_TIME)
        {
            // The game scene is already running under the bar: hold it still until the bar has had its time.
            Time.TimeScale = 0f;
            yield return Wait.Realtime(MINI_LOADING_TIME - elapsed);
        }
        Time.TimeScale = 1f;
        RaiseAllPanelClose();
        RaiseShowPausePanel("进入游戏");
    }

    private void ShowProgress(float loadProgress)
    {
        // A load reports 0.9 once everything but the switch-over is done: show that as a full bar.
        progressValue = loadProgress < 0.9f ? loadProgress : 1f;
        LoadingSlider?.SetValue(progressValue, notify: false);
    }
}
