/*
 * Runs the game host without a window and checks its exit code, frame counter and JSON state
 * dumps. Most tests write an input script through Options and let Run play it to the end. Two
 * tests instead call Start, RunFrame and Finish themselves, to act between frames or to wait for a
 * screen. The fixture's directory holds the script, the dumps and the data directory with the log.
 */
using System.Text.Json;
using Quellary.Engine;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Hosting;

namespace Quellary.Game.Tests.Hosting;

/// <summary>Whole runs of the host as a headless launch makes them: options in, exit code and state dump out.</summary>
public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each its own directory
    /// and parallel runs do not meet.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-host-" + Guid.NewGuid().ToString("N"));

    public GameHostTests() => Directory.CreateDirectory(_directory);

    /// <summary>
    /// Runs after the test method, when its using has already disposed the host that keeps its log
    /// under this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The counter stands one past the last frame played: quit at frame 8 leaves 9, and the click
    /// that fails at frame 3 leaves 4 with exit code 2. The empty script has no end of its own, so
    /// the frame limit of 40 stops it.
    /// </summary>
    [Theory]
    [InlineData("", 40L, 0, 40L, "Menu")]
    [InlineData("3 click PopupMessageYesButton\n8 quit", 200L, 0, 9L, "Menu")]
    [InlineData("3 click StartGameMap2", 200L, 2, 4L, "Menu")]
    public void A_run_stops_at_its_frame_count_or_its_scripts_end_and_dumps_that_frame(
        string script, long frames, int exitCode, long lastFrame, string topScreen)
    {
        // The test does not create "out", so the run has to make the directory before it can write
        // the dump.
        var dump = Path.Combine(_directory, "out", "state.json");
        var options = Options(script) with { Frames = frames, DumpStatePath = dump };

        using var host = new GameHost(options);
        Assert.Equal(exitCode, host.Run());

        Assert.Equal(lastFrame, host.Frame);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(lastFrame, state.RootElement.GetProperty("frame").GetInt64());
        Assert.Equal(topScreen, state.RootElement.GetProperty("topScreen").GetString());
        Assert.True(File.Exists(Path.Combine(_directory, "data", "quellary.log")));
    }

    [Fact]
    public void A_script_that_cannot_be_read_ends_the_run_with_exit_code_two_before_any_frame()
    {
        var options = new LaunchOptions { Headless = true, ScriptPath = Path.Combine(_directory, "missing.script"), DataDirectory = Path.Combine(_directory, "data") };

        using var host = new GameHost(options);

        Assert.Equal(2, host.Run());
        Assert.Equal(0, host.Frame);
    }

    [Fact]
    public void A_dump_command_writes_the_state_of_its_own_frame()
    {
        var dump = Path.Combine(_directory, "at-frame-12.json");
        using var host = new GameHost(Options($"12 dump {dump}\n30 quit"));

        Assert.Equal(0, host.Run());

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // The run goes on to frame 30, so a dump put off until the end would show a later number.
        Assert.Equal(12, state.RootElement.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void Play_numbers_its_lines_from_the_current_frame_and_lets_the_script_go_after()
    {
        using var host = new GameHost(new EngineContext(), new LaunchOptions { Headless = true, SkipsStartScene = true });
        host.Start();
        for (var i = 0; i < 50; i++)
        {
            host.RunFrame();
        }

        var runner = host.Play(InputScript.Parse("3 click PopupMessageYesButton\n5 click GoLevelSelect", "t.script"), extraFrames: 2);

        Assert.Null(runner.Error);
        // Adds up as 50 frames already run, 6 for the script (its last command is on line number
        // 5, counted from 0) and 2 extra frames.
        Assert.Equal(58, host.Frame);
        Assert.Null(host.Script);
        Assert.Equal(ScreenManager.ScreenType.LevelSelect, ScreenManager.Instance!.GetTopmostScreen());
        // Run is not used here, so the test has to end the run itself.
        host.Finish();
    }

    [Fact]
    public void A_launch_opens_on_the_start_scene_whose_buttons_lead_into_the_game()
    {
        var home = Path.Combine(_directory, "home.json");
        var menu = Path.Combine(_directory, "menu.json");
        // Options skips the start scene by default, so it is switched back on. The 270 frames
        // between the two presses must cover the loading bar and the wait before EnterButton
        // wakes.
        var options = Options($"20 dump {home}\n30 press StartButton\n300 press EnterButton\n310 dump {menu}\n311 quit") with { SkipsStartScene = false };

        using var host = new GameHost(options);
        Assert.Equal(0, host.Run());

        using var first = JsonDocument.Parse(File.ReadAllText(home));
        Assert.True(first.RootElement.GetProperty("front").GetProperty("homePanel").GetBoolean());
        Assert.Equal("Unknown", first.RootElement.GetProperty("topScreen").GetString());
        using var then = JsonDocument.Parse(File.ReadAllText(menu));
        Assert.False(then.RootElement.GetProperty("front").GetProperty("pausePanel").GetBoolean());
        Assert.Equal("Menu", then.RootElement.GetProperty("topScreen").GetString());
        Assert.Equal(1f, then.RootElement.GetProperty("timeScale").GetSingle());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_launch_with_a_traffic_population_enters_the_map_with_that_many_vehicles(int population)
    {
        var options = Options("3 click PopupMessageYesButton\n5 click GoLevelSelect\n10 click StartGameMap1") with { TrafficPopulation = population };
        using var host = new GameHost(new EngineContext(), options);
        Assert.True(host.Start());
        // The loading screen waits in real time, so how many frames entry takes depends on the machine.
        for (var i = 0; i < 5000 && ScreenManager.Instance?.IsIngame() != true; i++)
        {
            host.RunFrame();
        }
        // Runs on for 60 frames, so the vehicle count and the error count are taken from a game in
        // progress and not from its first frame.
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        using var state = JsonDocument.Parse(StateDump.ToJson(host.Context));
        Assert.Equal("Ingame", state.RootElement.GetProperty("topScreen").GetString());
        Assert.Equal(population, state.RootElement.GetProperty("traffic").GetProperty("total").GetInt32());
        Assert.Equal(0, state.RootElement.GetProperty("errors").GetInt32());
        host.Finish();
    }

    /// <summary>
    /// Writes the script to a fixed name, so a second call in the same test would replace the first
    /// script. Callers change single options afterwards with a with expression.
    /// </summary>
    private LaunchOptions Options(string script)
    {
        var path = Path.Combine(_directory, "run.script");
        File.WriteAllText(path, script);
        return new LaunchOptions { Headless = true, ScriptPath = path, DataDirectory = Path.Combine(_directory, "data"), SkipsStartScene = true };
    }
}
