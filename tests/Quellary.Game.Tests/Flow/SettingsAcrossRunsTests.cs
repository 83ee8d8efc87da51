/*
 * Follows saved data from one run of the game to the next. One test uses a real store file shared
 * by two fixtures, one restarts a single fixture, and one starts on a damaged record. Since the
 * managers are static instances replaced by each run, they must be fetched again after a restart
 * or a new fixture; an old reference would show the earlier run's memory and prove nothing about
 * the store.
 */
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Flow;

public sealed class SettingsAcrossRunsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test its own folder, so runs in parallel or left over from before
    /// cannot share settings.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write a store file leave no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Fact]
    public void Handed_mode_chosen_in_one_run_is_read_back_by_the_next_from_the_store_file()
    {
        var storePath = Path.Combine(_directory, "settings.json");
        // The block ends the first game before the second begins, so the two never compete for the
        // static instances or the file.
        using (var first = new GameFixture(NewContext(storePath)))
        {
            first.Step(2);
            Assert.True(GameManager.Instance!.IsRightHandedMode);
            GameManager.Instance.ToggleHandedMode();
            first.Loop.Shutdown();
        }

        // A newly made store has nothing in memory, so what it returns was really written to the
        // file.
        var stored = new KeyValueStore(new Log(), storePath).GetString("SavedData_Settings");
        Assert.NotEmpty(stored);
        Assert.All(stored, c => Assert.True(IsUrlSafe(c), $"'{c}' is not URL-safe"));

        using var second = new GameFixture(NewContext(storePath));
        second.Step(2);
        Assert.False(GameManager.Instance!.IsRightHandedMode);
        Assert.Equal("Switch to right handed mode", GameManager.Instance.HandedModeLabel!.Text);
    }

    [Theory]
    [InlineData("SelectJoystickControls", GameManager.ControlMethods.Joystick)]
    [InlineData("SelectTiltControls", GameManager.ControlMethods.Tilt)]
    public void Choosing_a_control_method_saves_the_settings_and_the_progress_records(string button, GameManager.ControlMethods method)
    {
        using var game = new GameFixture();
        game.Play("""
            3 click PopupMessageYesButton
            6 click GoLevelSelect
            10 click StartGameMap1
            80 key Escape
            85 click ChangeControls
            """);
        var saves = Quellary.Game.Persistence.SaveDataManager.Instance!;
        // Changed in memory only: just the control choice's save can put it in the store.
        saves.PlayerAnalytics.TotalJobsCompleted = 3;
        // Both flags are set to the opposite of what would make the test pass by chance. The
        // control choice itself must turn this one to true, and right-handed false differs from
        // the default, so reading it back shows that the save kept it.
        saves.PlayerAnalytics.HasSelectedControls = false;
        saves.PlayerSettings.IsRightHanded = false;

        game.Play($"1 click {button}");
        game.Restart();

        // The restart made a new manager, so the reference held above is out of date.
        saves = Quellary.Game.Persistence.SaveDataManager.Instance!;
        Assert.Equal(3, saves.PlayerAnalytics.TotalJobsCompleted);
        Assert.True(saves.PlayerAnalytics.HasSelectedControls);
        Assert.False(saves.PlayerSettings.IsRightHanded);
        Assert.Equal((int)method, saves.PlayerSettings.ControlMethod);
    }

    [Fact]
    public void Damaged_saved_settings_start_the_game_on_defaults_and_tell_the_player()
    {
        var context = new EngineContext();
        // The text is well-formed URL encoding but no settings record, so loading fails at the
        // record and not at the decoding.
        context.Store.SetString("SavedData_Settings", "not%20a%20record");
        using var game = new GameFixture(context);

        game.Step(2);

        Assert.Equal(ScreenManager.ScreenType.Menu, ScreenManager.Instance!.GetTopmostScreen());
        Assert.True(GameManager.Instance!.IsRightHandedMode);
        Assert.True(MessagePopupManager.Instance!.IsShown);
        Assert.Equal(Quellary.Game.Persistence.SaveDataManager.UnreadableTitle, MessagePopupManager.Instance.TitleLabel!.Text);
    }

    private static EngineContext NewContext(string storePath)
    {
        // The engine context and the store share one log, so messages from both arrive in the same
        // place.
        var log = new Log();
        return new EngineContext(log) { Store = new KeyValueStore(log, storePath) };
    }

    /// <summary>
    /// Accepts ASCII letters and digits plus the marks that may appear in escaped text; a raw
    /// quote, brace or space in the stored value fails the test.
    /// </summary>
    private static bool IsUrlSafe(char c) =>
        char.IsAsciiLetterOrDigit(c) || c is '%' or '-' or '_' or '.' or '~' or '*' or '(' or ')' or '+';
}
