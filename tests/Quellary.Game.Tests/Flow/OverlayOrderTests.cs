/*
 * Checks the draw order of everything that can lie over a screen. One theory runs per real screen:
 * it shows that screen, the back-screen, a message popup and a toast together, steps a frame, then
 * collects the widgets of "UI Root" in the order they are drawn. Each layer is found in that flat
 * list by scene ancestry, and its first widget must come after the last widget of the layer
 * beneath.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Tests.Fixtures;
using static Quellary.Game.Flow.ScreenManager;

namespace Quellary.Game.Tests.Flow;

/// <summary>The dialogs and messages that sit over the screens, on the shipped scene.</summary>
public sealed class OverlayOrderTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// Answers the popup that is up at start, so that the popup examined later is the one the test
    /// opens itself.
    /// </summary>
    public OverlayOrderTests() => _game.Play("3 click PopupMessageYesButton");

    public void Dispose() => _game.Dispose();

    public static TheoryData<ScreenType> Screens() =>
        [.. Enum.GetValues<ScreenType>().Where(s => s is not ScreenType.Backscreen and not ScreenType.Unknown)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_back_screen_the_popup_and_a_toast_draw_above_every_screen(ScreenType shown)
    {
        var screens = ScreenManager.Instance!;
        screens.SetScreen(shown, true);
        GameManager.Instance!.SetBackscreenState(true);
        MessagePopupManager.Instance!.ShowMessage("Title", "Body");
        JarLoader.DisplayToastMessage("Toast");
        _game.Step();

        var drawn = DrawList();
        var backscreen = screens.ScreenObj[(int)ScreenType.Backscreen]!;
        var popup = MessagePopupManager.Instance.Container!;
        var lastOfScreen = LastIndexUnder(drawn, screens.ScreenObj[(int)shown]!);
        // An index of -1 means no widget was found. Without this check a screen that draws nothing
        // would let the next comparison pass for any back-screen index from 0 up.
        Assert.True(lastOfScreen >= 0, $"{shown} draws nothing");
        Assert.True(FirstIndexUnder(drawn, backscreen) > lastOfScreen, $"the back-screen draws under {shown}");
        Assert.True(FirstIndexUnder(drawn, popup) > LastIndexUnder(drawn, backscreen), "the popup draws under the back-screen");
        Assert.True(FirstIndexUnder(drawn, ToastOverlay.Instance!.Container!.SceneObject) > LastIndexUnder(drawn, popup), "the toast draws under the popup");
    }

    private List<Widget> DrawList()
    {
        var drawn = new List<Widget>();
        // The screens' own root: the settings canvas above it draws apart.
        _game.Scene.Find("UI Root")!.GetComponent<UiRoot>()!.CollectDrawList(drawn);
        return drawn;
    }

    private static int FirstIndexUnder(List<Widget> drawn, SceneObject root) => drawn.FindIndex(w => IsUnder(w, root));

    private static int LastIndexUnder(List<Widget> drawn, SceneObject root) => drawn.FindLastIndex(w => IsUnder(w, root));

    /// <summary>
    /// Climbs from the widget towards the scene root, so a widget on the root object itself counts
    /// as well. Objects are compared by reference because names need not be unique.
    /// </summary>
    private static bool IsUnder(Widget widget, SceneObject root)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
            {
                return true;
            }
        }
        return false;
    }
}
