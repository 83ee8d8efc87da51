using Quellary.Engine.Scene;

namespace Quellary.Game.Flow;

/// <summary>Shows the full-screen UI panels and keeps the stack of the screens shown most recently.</summary>
/// <remarks>Whether the in-game HUD tops the stack is the switch that runs most of the game's per-frame logic.</remarks>
public sealed class ScreenManager : Component
{
    private readonly List<ScreenType> _activeScreens = [];

    public enum ScreenType
    {
        Loading = 0,
        Menu = 1,
        Ingame = 2,
        Pause = 3,
        Backscreen = 4,
        ControlSelect = 5,
        OutOfFuel = 6,
        LevelSelect = 7,
        BikeSelect = 8,
        ControlSelectAdvanced = 9,
        OutOfWater = 10,
        Unknown = 11,
    }

    private static readonly Singleton<ScreenManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static ScreenManager? Instance => InstanceSlot.Instance;

    /// <summary>The root object of each screen, indexed by <see cref="ScreenType"/> value.</summary>
    public List<SceneObject?> ScreenObj { get; } = [];

    /// <summary>The screen stack, most recently shown last.</summary>
    public IReadOnlyList<ScreenType> ActiveScreens => _activeScreens;

    public void SetScreen(ScreenType requestedScreen, bool closeOthers)
    {
        if (closeOthers)
        {
            foreach (var screen in ScreenObj)
            {
                screen?.SetActive(false);
            }
        }
        ScreenObj[(int)requestedScreen]?.SetActive(true);
        AddScreenToActiveOrBringToFront(requestedScreen);
    }

    public void HideScreen(ScreenType requestedScreen)
    {
        var screen = ScreenObj[(int)requestedScreen];
        if (screen is null || !screen.ActiveSelf)
        {
            return;
        }
        screen.SetActive(false);
        if (_activeScreens.Count > 0)
        {
            _activeScreens.RemoveAt(_activeScreens.Count - 1);
        }
        if (_activeScreens.Count > 0)
        {
            AddScreenToActiveOrBringToFront(_activeScreens[^1]);
        }
    }

    public void AddScreenToActiveOrBringToFront(ScreenType requestedScreen)
    {
        _activeScreens.RemoveAll(s => s == requestedScreen);
        _activeScreens.Add(requestedScreen);
    }

    public void LogScreen(ScreenType requestedScreen) => AddScreenToActiveOrBringToFront(requestedScreen);

    public bool IsIngame() => IsScreenTopmost(ScreenType.Ingame);

    /// <summary>Whether a canvas drawn above the screens (the publisher's panels, the settings) shows something over them.</summary>
    public bool IsCoveredByOverlay()
    {
        foreach (var screen in ScreenObj)
        {
            if (screen?.GetComponent<Engine.UI.Widget>()?.FindRoot() is { } root)
            {
                return root.IsCovered;
            }
        }
        return false;
    }

    public bool IsScreenTopmost(ScreenType requestedScreen) =>
        _activeScreens.Count > 0 && _activeScreens[^1] == requestedScreen;

    public bool IsScreenActive(ScreenType requestedScreen)
    {
        var index = (int)requestedScreen;
        return index >= 0 && index < ScreenObj.Count && ScreenObj[index] is { ActiveSelf: true };
    }

    public ScreenType GetTopmostScreen() => _activeScreens.Count > 0 ? _activeScreens[^1] : ScreenType.Unknown;

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnDestroy() => InstanceSlot.Release(this);
}
