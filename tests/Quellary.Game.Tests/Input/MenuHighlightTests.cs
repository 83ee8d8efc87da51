/*
 * Plays the game from input scripts to check how the pad moves the selection through menus, and
 * tests the sensitivity bar's two conversions by direct calls. A second Play goes on from the
 * state the first one left, so the order of scripts and asserts matters. The Handler lookup gives
 * a screen's or popup's highlight handler, whose SelectedID and button colours are then read.
 */
using Quellary.Engine.Input;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Input;

namespace Quellary.Game.Tests.Input;

public sealed class MenuHighlightTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 13.5f)]
    [InlineData(0.5f, 17f)]
    [InlineData(0.75f, 23.5f)]
    [InlineData(1f, 30f)]
    public void The_sensitivity_bar_spends_its_lower_half_on_10_to_17(float bar, float sensitivity)
    {
        // Two straight pieces meet at the middle: 10 + 14 * bar up to 0.5, then 17 + 26 * (bar -
        // 0.5). So 0.25 gives 13.5 and 0.75 gives 23.5.
        Assert.Equal(sensitivity, SensitivityBarHandler.SensitivityFromBar(bar), 4);
        Assert.Equal(bar, SensitivityBarHandler.BarFromSensitivity(sensitivity), 4);
    }

    private ScreenOptionHighlightHandler Handler(string screen) =>
        _game.Scene.Find(screen)!.GetComponent<ScreenOptionHighlightHandler>()!;

    [Fact]
    public void Holding_the_stick_on_the_sensitivity_entry_moves_the_bar_and_not_the_selection()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            6 click GoLevelSelect
            10 click StartGameMap1
            90 key Escape
            95 click ChangeControls
            100 pad DpadDown
            105 pad DpadDown
            """);
        var options = Handler("Screen ControlSelectAdvanced");
        Assert.Equal(2, options.SelectedID);
        Assert.Equal(GameManager.DefaultRotationSensitivity, GameManager.Instance!.RotationSensitivity, 3);

        // The range checked below is 22 to 27.25, that is 20 to 41 steps of 0.25 above 17, which
        // leaves room for the frames spent easing in.
        _game.Play("1 padaxis left_analog_horizontal 1", extraFrames: 40);

        Assert.Equal(2, options.SelectedID);
        // The stick eases in over a third of a second, then adds a quarter per frame.
        Assert.InRange(GameManager.Instance.RotationSensitivity, 17f + 0.25f * 20f, 17f + 0.25f * 41f);
        Assert.Equal(SensitivityBarHandler.BarFromSensitivity(GameManager.Instance.RotationSensitivity),
            _game.Scene.Find("Sensitivity")!.GetComponent<ScrollBar>()!.Value, 4);
    }

    [Fact]
    public void Moving_past_the_last_entry_wraps_to_the_first_and_only_the_top_scope_moves()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            6 click GoLevelSelect
            8 key H
            10 pad DpadUp
            """);
        var levels = Handler("Screen LevelSelect");
        var popup = Handler("Popup");
        // The help brought back over the map choice takes the pad; the screen beneath keeps its first entry.
        Assert.True(MessagePopupManager.Instance!.IsShown);
        Assert.Equal(0, levels.SelectedID);
        // One step up from the first entry wraps to the last, index 2.
        Assert.Equal(2, popup.SelectedID);

        // A closes the popup, so the next step up reaches the level list and wraps it from 0 to 2.
        _game.Play("""
            1 pad A
            5 pad DpadUp
            """);
        Assert.False(MessagePopupManager.Instance.IsShown);
        Assert.Equal(2, levels.SelectedID);
        Assert.Equal(ScreenOptionHighlightHandler.SpriteHighlight, levels.Buttons[2].ButtonSprite!.Color);
        Assert.NotEqual(ScreenOptionHighlightHandler.SpriteHighlight, levels.Buttons[0].ButtonSprite!.Color);

        _game.Play("1 pad DpadDown");
        Assert.Equal(0, levels.SelectedID);
        Assert.Equal(levels.Buttons[2].DefaultColor, levels.Buttons[2].ButtonSprite!.Color);

        _game.Play("""
            1 touch 10 10
            2 untouch
            """);
        // A touch drops the selection altogether, and the button that was lit must get its own
        // colour back.
        Assert.Equal(-1, levels.SelectedID);
        Assert.Equal(levels.Buttons[0].DefaultColor, levels.Buttons[0].ButtonSprite!.Color);
    }
}
