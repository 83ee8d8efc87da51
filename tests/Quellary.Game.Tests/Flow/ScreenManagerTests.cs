/*
 * Tests the stack of screens without the rest of the game. The constructor builds an empty scene
 * with one ScreenManager and a bare object per screen, and each test then shows or hides screens
 * and reads back the stack, its top and which objects are active. Two notions are kept apart
 * throughout: a screen may remain in the stack while its object is hidden.
 */
using Quellary.Engine;
using Quellary.Game.Flow;
using static Quellary.Game.Flow.ScreenManager;

namespace Quellary.Game.Tests.Flow;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly Engine.Scene.Scene _scene;
    private readonly ScreenManager _screens;

    public ScreenManagerTests()
    {
        var context = new EngineContext();
        _scene = context.Scenes.LoadEmpty("screens");
        _screens = _scene.CreateObject("Managers").AddComponent<ScreenManager>();
        // The manager finds a screen's object by using the enum value as an index, so the objects
        // must be added in enum order without gaps. They start inactive, as no screen has been
        // shown yet.
        for (var i = 0; i <= (int)ScreenType.OutOfWater; i++)
        {
            var screen = _scene.CreateObject(((ScreenType)i).ToString());
            screen.SetActive(false);
            _screens.ScreenObj.Add(screen);
        }
    }

    public void Dispose() => _scene.Teardown();

    [Fact]
    public void Hiding_an_overlay_leaves_the_screen_below_shown_and_on_top()
    {
        _screens.SetScreen(ScreenType.Pause, true);
        // Passing false lays this screen over the others; passing true, as in the line before,
        // hides the others.
        _screens.SetScreen(ScreenType.Backscreen, false);
        Assert.True(_screens.IsScreenTopmost(ScreenType.Backscreen));

        _screens.HideScreen(ScreenType.Backscreen);

        Assert.True(_screens.IsScreenActive(ScreenType.Pause));
        Assert.False(_screens.IsScreenActive(ScreenType.Backscreen));
        Assert.Equal(ScreenType.Pause, _screens.GetTopmostScreen());
    }

    [Fact]
    public void Showing_a_stacked_screen_moves_it_to_the_top_without_duplicating_it()
    {
        _screens.SetScreen(ScreenType.Menu, true);
        _screens.SetScreen(ScreenType.LevelSelect, true);
        _screens.SetScreen(ScreenType.Menu, true);

        // Menu was at the bottom and is now last, which is the top. A second entry for it would
        // leave a stale Menu behind once the top one is hidden.
        Assert.Equal([ScreenType.LevelSelect, ScreenType.Menu], _screens.ActiveScreens);
    }

    [Fact]
    public void Closing_others_keeps_older_entries_and_only_the_new_screen_shown()
    {
        foreach (var screen in new[] { ScreenType.Menu, ScreenType.LevelSelect, ScreenType.Loading, ScreenType.Ingame })
        {
            _screens.SetScreen(screen, true);
        }

        // Each call hid the screen before it but left its entry in place, so the stack records the
        // path by which the player arrived.
        Assert.Equal([ScreenType.Menu, ScreenType.LevelSelect, ScreenType.Loading, ScreenType.Ingame], _screens.ActiveScreens);
        Assert.True(_screens.IsIngame());
        Assert.False(_screens.IsScreenActive(ScreenType.Menu));
    }

    [Fact]
    public void Hiding_an_inactive_screen_changes_nothing()
    {
        _screens.SetScreen(ScreenType.Menu, true);
        _screens.SetScreen(ScreenType.Ingame, true);

        // Backscreen was never shown, so hiding it must not pop whatever happens to be on top,
        // here Ingame.
        _screens.HideScreen(ScreenType.Backscreen);

        Assert.Equal([ScreenType.Menu, ScreenType.Ingame], _screens.ActiveScreens);
    }

    [Fact]
    public void Truck_select_over_the_hud_stops_in_game_logic_and_keeps_the_hud_shown()
    {
        _screens.SetScreen(ScreenType.Ingame, true);
        _screens.SetScreen(ScreenType.BikeSelect, false);

        // In-game logic depends on the HUD being topmost and not merely visible, so an overlay is
        // enough to stop it.
        Assert.False(_screens.IsIngame());
        Assert.True(_screens.IsScreenActive(ScreenType.Ingame));
    }

    [Fact]
    public void An_empty_stack_has_no_top_and_out_of_range_screens_are_inactive()
    {
        Assert.Equal(ScreenType.Unknown, _screens.GetTopmostScreen());
        Assert.False(_screens.IsIngame());
        Assert.False(_screens.IsScreenActive(ScreenType.Unknown));
        // A cast can produce a value below the first index; the query has to answer false instead
        // of throwing.
        Assert.False(_screens.IsScreenActive((ScreenType)(-1)));
    }
}
