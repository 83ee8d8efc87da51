/*
 * Checks that progress reaches the store file during play, and that a file which cannot be written
 * does not stop the game. Both tests give the game a KeyValueStore on a path in a directory of
 * their own. The first drives past one autosave interval and reads the file back, while the second
 * calls SaveNow itself on a blocked path.
 */
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Game.Persistence;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Persistence;

public sealed class ProgressAutosaveTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-autosave-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The first test does not create the directory itself, so it is missing if the run failed
        // before a save.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private string StorePath => Path.Combine(_directory, "settings.json");

    [Fact]
    public void Miles_driven_reach_the_file_while_playing_so_a_killed_run_keeps_them()
    {
        var log = new Log();
        using var game = new GameFixture(new EngineContext(log) { Store = new KeyValueStore(log, StorePath) });
        game.EnterMap();
        game.Play("0 hold W", extraFrames: 0);

        // Play on in tenth-of-a-second frames until just past one autosave interval, then stop without any exit save.
        var played = 0f;
        while (played < ProgressAutosave.Interval + 1f)
        {
            game.Loop.RunFrame(0.1f);
            played += 0.1f;
        }

        // A second store reads the file while the game is still running, so the value comes from
        // disk and not from the game's memory.
        var saved = new KeyValueStore(new Log(), StorePath).GetFloat(VehicleManager.DriveDistanceKey);
        var total = VehicleManager.Instance!.TotalDriveDistance;
        Assert.True(saved > 0f, "no miles in the file");
        // The truck has driven on since the save, so the file may lag behind the total, but never
        // lead it.
        Assert.InRange(saved, total * 0.9f, total);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_logged_once_and_play_goes_on()
    {
        // A directory in the place of the file makes each attempt to write it fail.
        Directory.CreateDirectory(StorePath);
        var log = new Log();
        using var game = new GameFixture(new EngineContext(log) { Store = new KeyValueStore(log, StorePath) });
        game.Step(2);
        var autosave = game.Scene.Objects.Select(o => o.GetComponent<ProgressAutosave>()).Single(a => a is not null)!;
        game.Context.Store.SetInt("k", 1);

        autosave.SaveNow();
        autosave.SaveNow();

        // Two failed saves must give one error, so a lasting fault does not fill the log at each
        // interval.
        Assert.Equal(1, game.LogLines.Lines.Count(line => line.Level == LogLevel.Error && line.Message.StartsWith("Progress could not be saved", StringComparison.Ordinal)));
    }
}
