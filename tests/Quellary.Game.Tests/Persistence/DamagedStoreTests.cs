/*
 * Starts the whole game on store files that are damaged in different ways and checks what is kept,
 * what falls back and what the player is told. StartOn writes the text to a file of this test's
 * own directory and steps the game until the store has been applied. FloatEntry and
 * RunAndKeepSettings supply healthy or broken entries to put in that text. Results are read from
 * the managers' static instances, so each game has to be disposed before the next one starts. The
 * last test uses a sound store and checks the state dump instead.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Game.Diagnostics;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Persistence;

/// <summary>A store file damaged between runs, started through the whole game as a player would.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, so the searches for set-aside copies find only those of that
    /// test.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedStoreTests()
    {
        Directory.CreateDirectory(_directory);
    }

    private string StorePath => Path.Combine(_directory, "settings.json");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private GameFixture StartOn(string storeText)
    {
        File.WriteAllText(StorePath, storeText);
        var log = new Log();
        // Store and engine share one log, so warnings raised while loading turn up in the game's
        // log lines.
        var game = new GameFixture(new EngineContext(log) { Store = new KeyValueStore(log, StorePath) });
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The number is passed as text and written unquoted, so the file can hold values that a C#
    /// float could not carry, such as 1e39.
    /// </summary>
    private static string FloatEntry(string key, string number) => $$"""  "{{key}}": {"type": "float", "value": {{number}}}""";

    /// <summary>
    /// The largest float is about 3.4e38. 1e39 and -3.5e38 lie beyond it but still fit a double,
    /// while 1e309 is too large even for that, so both ways of overflowing are covered.
    /// </summary>
    [Theory]
    [InlineData("DriveDistance", "1e39")]
    [InlineData("DriveDistance", "1e309")]
    [InlineData("DriveDistance", "-3.5e38")]
    [InlineData("DriveDistance_1", "1e39")]
    [InlineData("DriveDistance_1", "-1e309")]
    public void A_distance_beyond_a_float_is_refused_and_the_other_miles_are_kept(string key, string number)
    {
        var other = key == "DriveDistance" ? "DriveDistance_1" : "DriveDistance";
        // One of the two distances is broken and the other is a sound 12.5, which shows that the
        // refusal does not spread.
        using var game = StartOn($"{{\n{FloatEntry(key, number)},\n{FloatEntry(other, "12.5")}\n}}");

        var vehicles = VehicleManager.Instance!;
        // DriveDistance is the total over all vehicles, and DriveDistance_1 is the mileage of the
        // vehicle at index 1. The sound key must give 12.5 and the refused one 0.
        Assert.Equal(12.5f, other == "DriveDistance" ? vehicles.TotalDriveDistance : vehicles.Vehicles[1].Mileage);
        Assert.Equal(0f, key == "DriveDistance" ? vehicles.TotalDriveDistance : vehicles.Vehicles[1].Mileage);
        using var dump = JsonDocument.Parse(StateDump.ToJson(game.Context));
        Assert.True(double.IsFinite(dump.RootElement.GetProperty("totalMiles").GetDouble()));
        Assert.Equal(SaveDataManager.DamagedStoreTitle, MessagePopupManager.Instance!.TitleLabel!.Text);
        Assert.Contains("1 saved value was damaged", MessagePopupManager.Instance.BodyLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_negative_saved_distance_counts_as_none_so_new_miles_are_saved_again()
    {
        using var game = StartOn($"{{\n{FloatEntry("DriveDistance", "-40")}\n}}");

        // Taken as 0 and not as -40, since otherwise the first 40 driven would only bring the
        // total back to nothing.
        Assert.Equal(0f, VehicleManager.Instance!.TotalDriveDistance);
        Assert.Contains(game.LogLines.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("'DriveDistance'", StringComparison.Ordinal));
    }

    [Fact]
    public void One_entry_of_the_wrong_type_costs_only_that_entry()
    {
        var settings = RunAndKeepSettings();
        // The settings text goes between the quotes unescaped, so it must hold no character that
        // JSON would need escaped. The broken entry has a number where its type name belongs and
        // stands between two good ones, so reading has to carry on past it.
        using var game = StartOn($$$"""{"SavedData_Settings": {"type": "text", "value": "{{{settings}}}"}, "DriveDistance": {"type": 7, "value": 3}, {{{FloatEntry("DriveDistance_0", "4")}}}}""");

        // Right-handed mode is off only if the saved settings were read, because
        // RunAndKeepSettings had switched it.
        Assert.False(GameManager.Instance!.IsRightHandedMode);
        Assert.Equal(4f, VehicleManager.Instance!.Vehicles[0].Mileage);
        Assert.Equal(SaveDataManager.DamagedStoreTitle, MessagePopupManager.Instance!.TitleLabel!.Text);
    }

    /// <summary>
    /// A file cut off in the middle, one that is not JSON at all, and valid JSON whose root is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"SavedData_Analytics\": {\"type\": \"text\", \"val")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[{\"DriveDistance\": 5}]")]
    public void An_unreadable_store_is_kept_aside_and_the_player_is_told_where(string content)
    {
        using var game = StartOn(content);

        var popup = MessagePopupManager.Instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(SaveDataManager.DamagedStoreTitle, popup.TitleLabel!.Text);
        var copy = Assert.Single(Directory.GetFiles(_directory, "settings.json.damaged-*"));
        Assert.Contains(copy, popup.BodyLabel!.Text, StringComparison.Ordinal);
        Assert.Contains("reset", popup.BodyLabel.Text, StringComparison.Ordinal);

        // The copy is compared after shutdown, so anything the game writes on its way out is
        // covered too: the player's old data must still be there unchanged.
        game.Loop.Shutdown();
        Assert.Equal(content, File.ReadAllText(copy));
    }

    [Fact]
    public void A_store_saved_with_a_byte_order_mark_loads_whole()
    {
        var settings = RunAndKeepSettings();
        // WriteAllText adds no mark of its own, so the character put in front becomes the byte
        // order mark at the start of the file.
        using var game = StartOn('\uFEFF' + $$$"""{"SavedData_Settings": {"type": "text", "value": "{{{settings}}}"}}""");

        Assert.False(GameManager.Instance!.IsRightHandedMode);
        Assert.Null(game.Context.Store.LoadDamage);
        Assert.Empty(Directory.GetFiles(_directory, "*.damaged-*"));
    }

    [Fact]
    public void The_state_dump_writes_a_position_that_is_not_a_number_as_null()
    {
        using var game = StartOn("{}");
        game.Play("""
            3 click PopupMessageYesButton
            5 click GoLevelSelect
            10 click StartGameMap1
            """);
        // Set right before the dump with no frame in between, so physics never works with this
        // position. JSON has no number for NaN or infinity, and the dump has to stay parseable.
        VehicleManager.Instance!.GetActiveVehicle().Container!.Transform.Position = new Vector3(float.NaN, float.PositiveInfinity, 1f);

        using var dump = JsonDocument.Parse(StateDump.ToJson(game.Context));

        var position = dump.RootElement.GetProperty("vehicle").GetProperty("position");
        Assert.Equal(JsonValueKind.Null, position[0].ValueKind);
        Assert.Equal(JsonValueKind.Null, position[1].ValueKind);
    }

    /// <summary>The stored settings text of a run that switched to left-handed mode.</summary>
    private static string RunAndKeepSettings()
    {
        // The context is made outside the using block so that its store can still be read once the
        // game is disposed. It does not use StorePath, so the file under test is left alone.
        var context = new EngineContext();
        using (var game = new GameFixture(context))
        {
            game.Step(2);
            GameManager.Instance!.ToggleHandedMode();
        }
        return context.Store.GetString("SavedData_Settings");
    }
}
