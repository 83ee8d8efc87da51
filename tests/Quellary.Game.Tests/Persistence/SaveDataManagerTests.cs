/*
 * Exercises loading, saving and deleting of the settings and analytics records through a
 * SaveDataManager living in a real engine scene. The constructor gives each test its own context,
 * store and log sink, so a test puts text in the store first, then calls StartManager, whose
 * single frame makes the manager load it. StoredText builds valid stored text from JSON, and
 * deliberately broken text comes from CorruptValues or a random generator. Outcomes are read from
 * the manager's two records, the raw store and the log lines. The manager is also reachable
 * through a static Instance, which is why scenes are torn down after use.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using CsCheck;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Persistence;
using static Quellary.Game.Persistence.SaveDataManager;

namespace Quellary.Game.Tests.Persistence;

public sealed partial class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// Both keys are written out as literals, so a changed key in the manager fails here; values
    /// stored under the old key would no longer be found.
    /// </summary>
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";
    /// <summary>
    /// Only the start of the line is fixed; the reason that follows depends on which decoding step
    /// failed.
    /// </summary>
    private const string LoadFailure = "Load data serialization failed! Reason: ";

    /// <summary>
    /// Read from the assembly that holds SaveDataManager, so text built by these tests is scrambled
    /// with the same key the manager uses to read it.
    /// </summary>
    private static readonly string BuildKey = ReadScrambleKey(typeof(SaveDataManager).Assembly);

    private readonly MemoryLogSink _sink = new();
    private readonly EngineContext _context;
    private readonly Engine.Scene.Scene _scene;
    private readonly EngineLoop _loop;

    /// <summary>
    /// The sink joins the log before the context is built, so nothing logged during setup is
    /// missed.
    /// </summary>
    public SaveDataManagerTests()
    {
        var log = new Log();
        log.AddSink(_sink);
        _context = new EngineContext(log);
        _scene = _context.Scenes.LoadEmpty("save");
        _loop = new EngineLoop(_context);
    }

    /// <summary>
    /// Some tests tear the scene down themselves, so this can be a second teardown of the same
    /// scene and has to be harmless.
    /// </summary>
    public void Dispose() => _scene.Teardown();

    [GeneratedRegex("^[A-Za-z0-9%+._*()~-]*$")]
    private static partial Regex UrlSafe();

    /// <summary>Stored text for raw bytes, as the save path would write them.</summary>
    private static string StoredText(byte[] bytes) =>
        SaveTextCodec.Escape(SaveTextCodec.Scramble(Convert.ToBase64String(bytes), BuildKey));

    /// <summary>
    /// JSON goes through UTF-8 bytes, Base64, scrambling and escaping in that order; loading undoes
    /// them from the last to the first.
    /// </summary>
    private static string StoredText(string json) => StoredText(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Loading happens within the frame run here, so a test must fill the store before calling
    /// this. Text stored afterwards is not what the returned manager's records were read from.
    /// </summary>
    private SaveDataManager StartManager()
    {
        var manager = _scene.CreateObject("SaveDataManager").AddComponent<SaveDataManager>();
        _loop.RunFrame(1f / 60);
        return manager;
    }

    /// <summary>
    /// Compares with literal values, so a changed default in SettingsStore fails the test. The
    /// analytics overload below compares with a fresh AnalyticsStore instead and therefore follows
    /// such a change.
    /// </summary>
    private static void AssertDefaults(SettingsStore settings)
    {
        Assert.True(settings.SoundEnabled);
        Assert.True(settings.MusicEnabled);
        Assert.Equal(SettingsStore.JoystickControlMethod, settings.ControlMethod);
        Assert.True(settings.IsRightHanded);
        Assert.Equal(17f, settings.RotationSensitivity);
    }

    /// <summary>
    /// Comparing the JSON covers every serialised member at once, without needing equality on the
    /// class.
    /// </summary>
    private static void AssertDefaults(AnalyticsStore analytics) =>
        Assert.Equal(JsonSerializer.Serialize(new AnalyticsStore()), JsonSerializer.Serialize(analytics));

    /// <summary>
    /// Recognises an exception that got out of the component by the prefix of the line logged for
    /// it. A failure the manager handled itself starts with LoadFailure instead, so the two can be
    /// told apart.
    /// </summary>
    private bool AnyFailureEscapedStart() => _sink.Lines.Any(line => line.Message.StartsWith("SaveDataManager on ", StringComparison.Ordinal));

    [Fact]
    public void The_build_key_has_14_characters_one_of_them_above_U007F()
    {
        Assert.Equal(14, BuildKey.Length);
        // The one Latin-1 character matters because Base64 is pure ASCII: XOR with a key character
        // from U+0080 to U+00FF sets the high bit, and the result needs two UTF-8 bytes when
        // escaped.
        Assert.Single(BuildKey, c => c > 0x7F && c < 0x100);
    }

    /// <summary>
    /// The key must have exactly 14 characters in an accepted range. Null, empty, 13 and 15
    /// characters break the length rule; the last two have 14 characters but end in U+0100, which
    /// is beyond Latin-1, or in a control character.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("thirteen-char")]
    [InlineData("fifteen-chars!!")]
    [InlineData("fourteen-char\u0100")]
    [InlineData("fourteen-char\u0001")]
    public void An_unusable_scramble_key_is_a_build_fault_with_a_clear_message(string? key)
    {
        var fault = Assert.Throws<InvalidOperationException>(() => ValidateScrambleKey(key));
        Assert.Contains("QuellarySaveScrambleKey", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void First_launch_has_the_defaults_and_writes_nothing()
    {
        var manager = StartManager();

        AssertDefaults(manager.PlayerSettings);
        AssertDefaults(manager.PlayerAnalytics);
        // AssertDefaults would accept any default the class declares, so this pins the starting
        // value of 1 separately.
        Assert.Equal(1, manager.PlayerAnalytics.TotalLevelsUnlocked);
        // Loading must not write the defaults back: an untouched store stays empty until something
        // is saved.
        Assert.Equal(0, _context.Store.Count);
        Assert.Equal(0, _context.Log.ErrorCount);
    }

    [Theory]
    [InlineData(SettingsKey)]
    [InlineData(AnalyticsKey)]
    public void A_stored_empty_string_loads_as_the_defaults(string key)
    {
        _context.Store.SetString(key, "");
        var manager = StartManager();

        AssertDefaults(manager.PlayerSettings);
        AssertDefaults(manager.PlayerAnalytics);
        // Corrupt text also ends in defaults but logs an error, so the zero error count is what
        // shows that an empty value is treated as absent.
        Assert.Equal(0, _context.Log.ErrorCount);
    }

    [Fact]
    public void Saved_records_load_back_with_equal_fields_in_the_next_run()
    {
        var manager = StartManager();
        manager.PlayerSettings.SoundEnabled = false;
        manager.PlayerSettings.ControlMethod = 1;
        manager.PlayerSettings.IsRightHanded = false;
        manager.PlayerSettings.RotationSensitivity = 9.25f;
        manager.PlayerAnalytics.LastSelectedVehicleID = 3;
        manager.PlayerAnalytics.TotalJobsCompleted = 41;
        manager.PlayerAnalytics.TotalJobsFailed = 7;
        manager.PlayerAnalytics.MileageVehicle2 = 1234.5f;
        manager.PlayerAnalytics.HasSelectedControls = true;
        manager.SaveData();
        var settingsText = _context.Store.GetString(SettingsKey);
        var analyticsText = _context.Store.GetString(AnalyticsKey);
        // The first manager has to be gone before the second is created, because the static
        // Instance keeps the first one until it is destroyed. Its records can still be read for
        // the comparison below.
        _scene.Teardown();

        // A separate context stands for the next run: only the two stored strings cross over, so
        // equal fields must have come from the text.
        var next = new EngineContext();
        next.Store.SetString(SettingsKey, settingsText);
        next.Store.SetString(AnalyticsKey, analyticsText);
        var scene = next.Scenes.LoadEmpty("again");
        var loaded = scene.CreateObject("SaveDataManager").AddComponent<SaveDataManager>();
        new EngineLoop(next).RunFrame(1f / 60);

        Assert.Equal(JsonSerializer.Serialize(manager.PlayerSettings), JsonSerializer.Serialize(loaded.PlayerSettings));
        Assert.Equal(JsonSerializer.Serialize(manager.PlayerAnalytics), JsonSerializer.Serialize(loaded.PlayerAnalytics));
        Assert.False(loaded.PlayerSettings.IsRightHanded);
        Assert.Equal(41, loaded.PlayerAnalytics.TotalJobsCompleted);
        scene.Teardown();
    }

    [Fact]
    public void A_settings_record_is_short_enough_that_every_character_is_scrambled_and_still_round_trips()
    {
        var manager = StartManager();
        var settings = new SettingsStore(false, true, 1) { RotationSensitivity = 3.5f };
        var text = manager.EncryptData(settings);
        // Scrambling is an XOR, so applying it again with the same key restores the Base64 text
        // once the escaping is undone.
        var base64 = SaveTextCodec.Scramble(SaveTextCodec.Unescape(text), BuildKey);

        // Below 1000 characters the codec's step is 1, so this bound guarantees that no position
        // is left unscrambled.
        Assert.InRange(base64.Length, 1, 499);
        var back = (SettingsStore)manager.DecryptString(text, new SettingsStore());
        Assert.Equal(JsonSerializer.Serialize(settings), JsonSerializer.Serialize(back));
    }

    [Fact]
    public void A_long_stored_value_with_zero_bytes_after_the_record_loads_with_every_second_character_scrambled()
    {
        var json = Encoding.UTF8.GetBytes("""{"TotalJobsCompleted":12,"MileageVehicle1":88.5,"HasSeenIntroTutorial":true}""");
        // 800 bytes give 267 groups of four, or 1068 Base64 characters. That passes 1000, so the
        // step becomes 2 and only the even positions, 534 of them, are scrambled. The zero bytes
        // after the JSON must be ignored on loading.
        var padded = new byte[800];
        json.CopyTo(padded, 0);
        Assert.True(Convert.ToBase64String(padded).Length >= 1000);
        _context.Store.SetString(AnalyticsKey, StoredText(padded));

        var manager = StartManager();

        Assert.Equal(12, manager.PlayerAnalytics.TotalJobsCompleted);
        Assert.Equal(88.5f, manager.PlayerAnalytics.MileageVehicle1);
        Assert.True(manager.PlayerAnalytics.HasSeenIntroTutorial);
        // The stored JSON does not name this field, so it keeps its default of 1 rather than
        // falling to 0.
        Assert.Equal(1, manager.PlayerAnalytics.TotalLevelsUnlocked);
    }

    [Fact]
    public void SaveSingle_writes_only_its_own_record_and_the_levels_value_writes_nothing()
    {
        var manager = StartManager();

        // The levels value is a legal argument with no record behind it, so the call must leave
        // the store as it was.
        manager.SaveSingle(SaveDataTypes.SavedData_Levels);
        Assert.Equal(0, _context.Store.Count);

        manager.SaveSingle(SaveDataTypes.SavedData_Analytics);
        Assert.Equal([AnalyticsKey], _context.Store.Keys);

        manager.SaveSingle(SaveDataTypes.SavedData_Settings);
        Assert.Equal(2, _context.Store.Count);
    }

    [Fact]
    public void Stored_text_is_url_safe_and_a_scrambled_character_above_U007F_is_two_escaped_utf8_bytes()
    {
        var manager = StartManager();
        manager.PlayerAnalytics.TotalPlayTime = 123.456f;
        manager.SaveData();

        foreach (var key in new[] { SettingsKey, AnalyticsKey })
        {
            var text = _context.Store.GetString(key);
            // Checks the whole text, since the pattern is anchored at both ends; a raw slash,
            // equals sign or non-ASCII character would fail it.
            Assert.Matches(UrlSafe(), text);
            // The key's Latin-1 character turns every Base64 character it meets into one above U+007F.
            Assert.Matches("%c[23]%[89ab][0-9a-f]", text);
            // Percent codes must use lower-case hex: "%2b" passes, while "%2B" and "%C3" would
            // match this pattern.
            Assert.DoesNotMatch("%[0-9a-f]?[A-F]", text);
        }
    }

    [Fact]
    public void Encoding_failure_keeps_the_stored_value_and_logs_the_reason()
    {
        var manager = StartManager();
        manager.SaveData();
        var settingsBefore = _context.Store.GetString(SettingsKey);
        var analyticsBefore = _context.Store.GetString(AnalyticsKey);

        manager.Serialiser = _ => throw new NotSupportedException("disk of sand");
        // Changing a field first makes a wrong write visible, because the new text would differ
        // from the stored one.
        manager.PlayerAnalytics.TotalJobsCompleted = 99;
        manager.SaveData();
        manager.SaveSingle(SaveDataTypes.SavedData_Analytics);

        Assert.Equal(settingsBefore, _context.Store.GetString(SettingsKey));
        Assert.Equal(analyticsBefore, _context.Store.GetString(AnalyticsKey));
        // SaveData fails once for each of the two records and SaveSingle once more, which makes
        // three. The count is taken before the EncryptData call below, which runs into the same
        // throwing serialiser.
        Assert.Equal(3, _sink.Count("Save data serialization failed! Reason: disk of sand"));
        // On failure EncryptData returns an empty string instead of throwing, so a caller must not
        // store that result or it would wipe a good value.
        Assert.Equal("", manager.EncryptData(manager.PlayerSettings));
    }

    [Fact]
    public void A_non_finite_float_cannot_be_encoded_so_the_stored_settings_stay()
    {
        var manager = StartManager();
        manager.SaveSingle(SaveDataTypes.SavedData_Settings);
        var before = _context.Store.GetString(SettingsKey);

        // System.Text.Json refuses NaN by default, so the settings fail to encode. The analytics
        // hold no such value, hence exactly one failure line.
        manager.PlayerSettings.RotationSensitivity = float.NaN;
        manager.SaveData();

        Assert.Equal(before, _context.Store.GetString(SettingsKey));
        Assert.Single(_sink.Lines, line => line.Message.StartsWith("Save data serialization failed! Reason: ", StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteSaveData_wipes_every_key_and_stores_the_defaults()
    {
        var manager = StartManager();
        manager.PlayerAnalytics.TotalJobsCompleted = 5;
        manager.SaveData();
        // A key outside the two records shows that deletion clears the whole store and not only
        // the manager's own entries.
        _context.Store.SetFloat("TotalMiles", 77f);

        manager.DeleteSaveData();

        Assert.True(_sink.Contains("Clearing all saved data!"));
        Assert.False(_context.Store.HasKey("TotalMiles"));
        Assert.Equal([AnalyticsKey, SettingsKey], _context.Store.Keys.Order());
        AssertDefaults(manager.PlayerAnalytics);
        // The record passed in starts with TotalPlays at 9, and the result must still equal the
        // defaults. This proves that the stored text names the field, since a missing one would
        // have left the 9 in place.
        var reloaded = (AnalyticsStore)manager.DecryptString(_context.Store.GetString(AnalyticsKey), new AnalyticsStore { TotalPlays = 9 });
        AssertDefaults(reloaded);
    }

    [Fact]
    public void The_first_manager_created_stays_the_instance_until_it_is_destroyed()
    {
        var first = _scene.CreateObject("First").AddComponent<SaveDataManager>();
        var second = _scene.CreateObject("Second").AddComponent<SaveDataManager>();
        // No frame has run yet, so the instance is already claimed when the component is added.
        Assert.Same(first, Instance);

        _scene.Destroy(second.SceneObject);
        _loop.RunFrame(1f / 60);
        // Destroying a manager that is not the instance must leave the static reference alone.
        Assert.Same(first, Instance);

        _scene.Teardown();
        Assert.Null(Instance);
    }

    /// <summary>
    /// Each value breaks a different stage of loading. Those built with StoredText or BuildKey
    /// unscramble properly and fail later: "QUJD=" has five characters where Base64 needs a
    /// multiple of four, byte C3 must be followed by 80 to BF and not 28, and 1e400 does not fit a
    /// float. Well-formed JSON is refused too if it is not an object, mixes fields of both records
    /// or holds a wrong type.
    /// </summary>
    public static TheoryData<string, string> CorruptValues() => new()
    {
        { "not Base64", "not*Base64~at(all)" },
        { "percent garbage", "%%%%%zz%" },
        { "Base64 of the wrong length", SaveTextCodec.Escape(SaveTextCodec.Scramble("QUJD=", BuildKey)) },
        { "truncated JSON", StoredText("""{"SoundEnabled":false,"Music""") },
        { "truncated stored text", StoredText("""{"SoundEnabled":false,"RotationSensitivity":4}""")[..37] },
        { "random bytes", StoredText(RandomBytes(96, 7)) },
        { "invalid UTF-8", StoredText([0xC3, 0x28, 0xFF, 0xFE]) },
        { "JSON array", StoredText("[1,2,3]") },
        { "JSON null", StoredText("null") },
        { "JSON text", StoredText("\"settings\"") },
        { "fields of both records", StoredText("""{"IsRightHanded":false,"TotalPlays":3}""") },
        { "a field of the wrong type", StoredText("""{"SoundEnabled":"yes"}""") },
        { "an integer too big", StoredText("""{"ControlMethod":99999999999}""") },
        { "a float too big", StoredText("""{"RotationSensitivity":1e400}""") },
        { "a number of 400 digits", StoredText("{\"ControlMethod\":" + new string('9', 400) + "}") },
    };

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        // Start with a byte no JSON text can start with, so the draw is never a record by luck.
        bytes[0] = 0x01;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void A_corrupt_settings_value_leaves_the_settings_at_their_defaults_and_still_loads_the_analytics(string what, string stored)
    {
        // The settings are read first, so good analytics behind them show that a failure in one
        // record does not end the loading of the other.
        var goodAnalytics = StoredText("""{"TotalJobsCompleted":4}""");
        _context.Store.SetString(SettingsKey, stored);
        _context.Store.SetString(AnalyticsKey, goodAnalytics);

        var manager = StartManager();

        AssertDefaults(manager.PlayerSettings);
        // Left at its defaults, the analytics would overwrite the player's jobs at the next write point.
        Assert.Equal(4, manager.PlayerAnalytics.TotalJobsCompleted);
        // Exactly one error is expected, because only the settings are corrupt. The description is
        // passed along to name the failing case.
        Assert.True(_sink.Lines.Count(line => line.Level == LogLevel.Error && line.Message.StartsWith(LoadFailure, StringComparison.Ordinal)) == 1, what);
        Assert.False(AnyFailureEscapedStart(), what);
        // The unreadable text stays in the store after loading; the defaults now in memory are not
        // written over it.
        Assert.Equal(stored, _context.Store.GetString(SettingsKey));
        Assert.Equal(goodAnalytics, _context.Store.GetString(AnalyticsKey));
        Assert.True(manager.IsStarted);
    }

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void A_corrupt_analytics_value_keeps_the_settings_that_loaded_before_it(string what, string stored)
    {
        _context.Store.SetString(SettingsKey, StoredText("""{"IsRightHanded":false}"""));
        _context.Store.SetString(AnalyticsKey, stored);

        var manager = StartManager();

        // The settings were loaded before the analytics failed, so they must not be reset along
        // with them.
        Assert.False(manager.PlayerSettings.IsRightHanded);
        AssertDefaults(manager.PlayerAnalytics);
        Assert.True(_sink.Lines.Any(line => line.Message.StartsWith(LoadFailure, StringComparison.Ordinal)), what);
        Assert.False(AnyFailureEscapedStart(), what);
    }

    [Fact]
    public void DecryptString_raises_after_logging_the_reason()
    {
        var manager = StartManager();
        // DecryptString logs and then throws again, so its caller has to catch. Loading does that
        // for each record, which is why corrupt values do not escape from start.
        Assert.Throws<FormatException>(() => manager.DecryptString("not*Base64", new SettingsStore()));
        Assert.Single(_sink.Lines, line => line.Message.StartsWith(LoadFailure, StringComparison.Ordinal));
    }

    /// <summary>Mostly characters a stored value is made of, a quarter of them anything up to the CJK block.</summary>
    private static readonly Gen<string> StoredStrings = Gen.Frequency(
            (3, Gen.Char["ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=%-_.~ é中\u0001"]),
            (1, Gen.Char['\0', '\u2fff']))
        .Array[0, 119].Select(chars => new string(chars));

    [Fact]
    public void Five_hundred_random_stored_strings_never_throw_out_of_start() =>
        // One thread: the manager is reached through its static instance.
        Gen.Select(StoredStrings, Gen.Bool).Sample((stored, asSettings) =>
        {
            var key = asSettings ? SettingsKey : AnalyticsKey;
            // Each sample builds its own log, context and store rather than using the fields of
            // the class, so no value or log line carries over into the next one.
            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            var context = new EngineContext(log);
            context.Store.SetString(key, stored);
            var scene = context.Scenes.LoadEmpty("fuzz");
            try
            {
                var manager = scene.CreateObject("SaveDataManager").AddComponent<SaveDataManager>();

                new EngineLoop(context).RunFrame(1f / 60);

                Assert.True(manager.IsStarted, stored);
                Assert.DoesNotContain(sink.Lines, line => line.Message.StartsWith("SaveDataManager on ", StringComparison.Ordinal));
                // Whether or not the text could be read, loading must leave it exactly as stored.
                Assert.Equal(stored, context.Store.GetString(key));
            }
            finally
            {
                // Runs after a failed assertion too; otherwise that sample's manager would stay
                // the static instance while further samples run.
                scene.Teardown();
            }
        }, iter: 500, threads: 1);
}
