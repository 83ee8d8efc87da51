/*
 * Plays input scripts against a whole game and judges the outcome by the JSON state dump or by the
 * runner's exit code and error. Tests of successful scripts use the fixture's Play, while those
 * expecting failure build an InputScriptRunner and call BeforeFrame and Step in turn. Each test
 * gets a fresh fixture, so it starts at the menu with the keyboard help popup open.
 */
using System.Text.Json;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Diagnostics;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Menu_to_map_zero_then_escape_ends_paused_on_the_pause_screen()
    {
        // The popup must be answered first, because it covers the menu and a click on a covered
        // button fails the run. The gap before Escape leaves time for the map to load.
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            90 key Escape
            """);

        using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        var root = dump.RootElement;
        Assert.Equal("Pause", root.GetProperty("topScreen").GetString());
        Assert.True(root.GetProperty("paused").GetBoolean());
        Assert.Equal(0f, root.GetProperty("timeScale").GetSingle());
        Assert.True(root.GetProperty("muted").GetBoolean());
        Assert.Equal(0, root.GetProperty("map").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // Screens are listed from the bottom up, so the last entry is the one reported as
        // topScreen.
        Assert.Equal(
            ["Menu", "LevelSelect", "Loading", "ControlSelect", "Ingame", "Pause"],
            root.GetProperty("screens").EnumerateArray().Select(s => s.GetString()));
    }

    [Fact]
    public void The_dump_counts_the_emitters_and_live_particles_of_the_scene()
    {
        _game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            """);
        // Reads both counts from one dump, so the emitters and particles compared belong to the
        // same moment.
        static (int Emitters, int Live) Particles(JsonDocument dump)
        {
            var particles = dump.RootElement.GetProperty("particles");
            return (particles.GetProperty("emitters").GetInt32(), particles.GetProperty("live").GetInt32());
        }
        // The map may have emitters of its own, so a dump from before the fire is made serves as
        // the baseline, and only the differences are checked.
        using var before = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        var fire = _game.Scene.Instantiate(Quellary.Game.Effects.EffectTemplates.Fire);
        _game.Step(60);

        using var after = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        Assert.Equal(fire.GetComponentsInChildren<Quellary.Engine.Particles.ParticleEmitter>().Count, Particles(after).Emitters - Particles(before).Emitters);
        // The live count is held to a wide range, since the rest of the scene also goes on
        // emitting during those 60 frames.
        Assert.InRange(Particles(after).Live - Particles(before).Live, 10, 200);
    }

    [Fact]
    public void Clicking_a_button_that_is_not_on_screen_fails_the_run_with_exit_code_two()
    {
        var runner = new InputScriptRunner(InputScript.Parse("3 click StartGameMap2", "x.script"), _game.Context);
        // Six frames take the run past the click on frame 3; the limit keeps the test from hanging
        // if the runner does not stop.
        for (var frame = 0; frame < 6 && !runner.IsFinished; frame++)
        {
            runner.BeforeFrame(frame);
            _game.Step();
        }

        Assert.True(runner.IsFinished);
        Assert.Equal(2, runner.ExitCode);
        Assert.Contains("StartGameMap2", runner.Error);
    }

    [Fact]
    public void A_click_on_a_button_under_the_popup_fails_the_run_instead_of_pressing_through()
    {
        var runner = new InputScriptRunner(InputScript.Parse("3 click GoLevelSelect", "x.script"), _game.Context);
        for (var frame = 0; frame < 6 && !runner.IsFinished; frame++)
        {
            runner.BeforeFrame(frame);
            _game.Step();
        }

        Assert.Equal(2, runner.ExitCode);
        // The error must name the cover as the reason, which tells this case from a button that is
        // not on screen.
        Assert.Contains("covered", runner.Error);
        // The menu is still on top: the click did not go through, and the popup does not count as
        // a screen.
        Assert.Equal(ScreenManager.ScreenType.Menu, ScreenManager.Instance!.GetTopmostScreen());
    }

    [Fact]
    public void The_dump_describes_the_menu_at_start()
    {
        _game.Step(3);

        using var dump = JsonDocument.Parse(StateDump.ToJson(_game.Context));
        var root = dump.RootElement;
        Assert.Equal("Menu", root.GetProperty("topScreen").GetString());
        Assert.False(root.GetProperty("paused").GetBoolean());
        // Three steps from a fresh game give frame 3, so the count includes nothing from setup.
        Assert.Equal(3, root.GetProperty("frame").GetInt64());
        Assert.Equal("keyboard", root.GetProperty("input").GetProperty("mainDevice").GetString());
        // The desktop's keyboard is a connected device, so its help greets the run.
        Assert.True(root.GetProperty("popup").GetProperty("shown").GetBoolean());
        Assert.Equal(Quellary.Game.Input.InputManager.KeyboardHelpTitle, root.GetProperty("popup").GetProperty("title").GetString());
        // GetProperty throws on a missing name, so the dump must write message as an explicit null
        // when there is none.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("message").ValueKind);
    }

    [Fact]
    public void A_quit_command_finishes_the_run_with_exit_code_zero()
    {
        var runner = _game.Play("2 quit");

        Assert.True(runner.IsFinished);
        Assert.Equal(0, runner.ExitCode);
        // Quitting ends only the script; the game is left on its menu.
        Assert.Equal(ScreenManager.ScreenType.Menu, ScreenManager.Instance!.GetTopmostScreen());
    }
}
