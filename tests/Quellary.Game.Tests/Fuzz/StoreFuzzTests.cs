/*
 * Fuzzes the loading of the settings store and of the save records inside it. For each case,
 * WriteHealthy lets the real store write a file, Damage spoils it and names the keys that must
 * survive, and CheckIn loads it through a small scene with the save, popup and vehicle managers.
 * The results are judged from the store, the log and the popup, and then the game saves once more
 * and the file must read back whole. Cases run one after another, since they share a directory
 * counter and the static popup manager.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;
using Xunit.Abstractions;

namespace Quellary.Game.Tests.Fuzz;

/// <summary>
/// Random and crafted store files loaded through the real store and the save-data manager: nothing throws, what was
/// not damaged is kept, and the player is told whenever something was dropped.
/// </summary>
public sealed class StoreFuzzTests : IDisposable
{
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";
    /// <summary>
    /// Start of the log line by which CheckIn recognizes a record that failed to load. It has to
    /// match the manager's own wording, or such failures go unnoticed and the popup check no longer
    /// adds up.
    /// </summary>
    private const string LoadFailure = "Load data serialization failed! Reason: ";

    /// <summary>
    /// Taken through the manager's own method from its assembly, so that records made by RecordText
    /// are scrambled with the key found there.
    /// </summary>
    private static readonly string ScrambleKey = SaveDataManager.ReadScrambleKey(typeof(SaveDataManager).Assembly);

    /// <summary>
    /// Keys that PlainEntry picks by index. Must stay above PlainEntry, whose initializer reads the
    /// length, because static initializers run in textual order; the generators further down depend
    /// on each other in the same way.
    /// </summary>
    private static readonly string[] KnownKeys =
        ["DriveDistance", "DriveDistance_0", "DriveDistance_1", "DriveDistance_3", "DriveDistance_6", "相机角度", "BGM_TYPE", "BGM_VOLUME_TYPE"];

    /// <summary>Entry values no healthy store holds; each must cost that entry only.</summary>
    private static readonly string[] BadValues =
    [
        """{"type":5,"value":1}""", """{"type":null,"value":"x"}""", """{"type":["float"],"value":1}""", """{"type":{"t":1},"value":1}""",
        """{"type":"float","value":1e39}""", """{"type":"float","value":1e309}""", """{"type":"float","value":-3.5e38}""", """{"type":"float","value":-1e400}""",
        """{"type":"float","value":"NaN"}""", """{"type":"float","value":"Infinity"}""", """{"type":"float","value":true}""",
        """{"type":"int","value":1e10}""", """{"type":"int","value":2.5}""", """{"type":"int","value":"7"}""", """{"type":"int","value":99999999999999999999999}""",
        """{"type":"text","value":5}""", """{"type":"text","value":{"a":[1]}}""", """{"type":"text"}""", """{"value":"v"}""", """{"type":"blob","value":1}""",
        "5", "\"text\"", "[1,2]", "null", "{}", "true",
    ];

    /// <summary>
    /// None of these is a JSON number, so one of them makes the whole file invalid JSON. That is
    /// why this damage promises no surviving key.
    /// </summary>
    private static readonly string[] NumberLiterals = ["NaN", "Infinity", "-Infinity", "nan", "1e", "--1", "0x10"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quellary-store-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Names the next case's directory. It is incremented without a lock, which is one reason for
    /// running on a single thread.
    /// </summary>
    private int _case;

    public StoreFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static Gen<SettingsStore> Settings { get; } =
        Gen.Select(Gen.Bool, Gen.Bool, Gen.Int[0, 3], Gen.Bool, Gen.Single[1f, 40f],
            (sound, music, method, right, sensitivity) => new SettingsStore(sound, music, method) { IsRightHanded = right, RotationSensitivity = sensitivity });

    /// <summary>
    /// The array sizes match the indexes read below. The remainder keeps the vehicle ID within 0 to
    /// 6, and the two flags are drawn as opposites, so one of them is set in each record.
    /// </summary>
    private static Gen<AnalyticsStore> Analytics { get; } =
        Gen.Select(Gen.Int[0, 100_000].Array[6], Gen.Single[0f, 100_000f].Array[5], Gen.Bool,
            (ints, floats, seen) => new AnalyticsStore
            {
                TotalPlays = ints[0],
                TotalLaunches = ints[1],
                LastSelectedVehicleID = ints[2] % 7,
                TotalLevelsUnlocked = ints[3],
                TotalJobsCompleted = ints[4],
                TotalJobsFailed = ints[5],
                TotalPlayTime = floats[0],
                MileageVehicle0 = floats[1],
                MileageVehicle1 = floats[2],
                MileageVehicle2 = floats[3],
                MileageVehicle3 = floats[4],
                HasSeenIntroTutorial = seen,
                HasSelectedControls = !seen,
            });

    /// <summary>
    /// Known is drawn from 0 to KnownKeys.Length inclusive; the last value means a free key. Its
    /// "k" prefix keeps it apart from the known keys, the two record keys and the names that
    /// WriteHealthy and Damage add, such as "launches" and "deep". The kind is cast from 0 to 2 and
    /// so relies on StoreEntryKind having three members in sequence.
    /// </summary>
    private static Gen<StoreEntry> PlainEntry { get; } =
        Gen.Select(Gen.Int[0, KnownKeys.Length], Gen.String[0, 12], Gen.Int[0, 2], Gen.String[0, 40], Gen.Int, Gen.Single[0f, 1e7f],
            (known, freeKey, kind, text, number, distance) => new StoreEntry(
                known < KnownKeys.Length ? KnownKeys[known] : "k" + freeKey,
                (StoreEntryKind)kind,
                text,
                number,
                // Distances are never negative in a healthy store; other floats may be.
                known < KnownKeys.Length ? distance : -distance));

    private static Gen<StoreEntry[]> Entries { get; } =
        Gen.Select(PlainEntry.Array[0, 12], Gen.Bool, Gen.Bool, Settings, Analytics, (plain, withSettings, withAnalytics, settings, analytics) =>
        {
            // Keys must be unique, since a second write would overwrite the first and AssertKept
            // would then report the earlier entry as changed.
            var entries = plain.Where(e => e.Key is not (SettingsKey or AnalyticsKey)).DistinctBy(e => e.Key).ToList();
            if (withSettings)
            {
                entries.Add(new StoreEntry(SettingsKey, StoreEntryKind.Text, RecordText(settings), 0, 0f));
            }
            if (withAnalytics)
            {
                entries.Add(new StoreEntry(AnalyticsKey, StoreEntryKind.Text, RecordText(analytics), 0, 0f));
            }
            return entries.ToArray();
        });

    /// <summary>
    /// Target and amount are plain numbers whose meaning depends on the damage; Damage brings them
    /// into range with remainders.
    /// </summary>
    private static Gen<StoreCase> Cases { get; } =
        Gen.Select(Entries, Gen.Enum<StoreDamageKind>(), Gen.Int[0, 10_000], Gen.Int[0, int.MaxValue], Gen.String[0, 60],
            (entries, damage, target, amount, payload) => new StoreCase(entries, damage, target, amount, payload));

    [Fact]
    public void Damaged_store_files_never_crash_keep_what_is_whole_and_tell_the_player()
    {
        var cases = FuzzRuns.Cases("QUELLARY_FUZZ_STORE_CASES", 300);
        var clock = Stopwatch.StartNew();
        Cases.Sample(Check, writeLine: _output.WriteLine, iter: cases, threads: 1, print: c => c.ToString());
        _output.WriteLine($"{cases} store cases, {clock.Elapsed.TotalMilliseconds / cases:F2} ms per case");
    }

    /// <summary>
    /// Gives the case a directory of its own and deletes it even after a failure, so that neither
    /// the settings file nor a saved damaged copy reaches the next case.
    /// </summary>
    private void Check(StoreCase drawn)
    {
        var directory = Path.Combine(_root, (_case++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(directory);
        try
        {
            CheckIn(directory, drawn);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static void CheckIn(string directory, StoreCase drawn)
    {
        var path = Path.Combine(directory, "settings.json");
        var original = WriteHealthy(path, drawn.Entries);
        var (damaged, untouched) = Damage(original, drawn);
        File.WriteAllBytes(path, damaged);

        // The sink is attached before the store is built, so that what is logged during loading
        // can be examined below.
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var store = new KeyValueStore(log, path);
        var context = new EngineContext(log) { Store = store };
        var scene = context.Scenes.LoadEmpty("fuzz");
        try
        {
            var popup = scene.CreateObject("Popup");
            popup.SetActive(false);
            var managers = scene.CreateObject("Managers");
            var saves = managers.AddComponent<SaveDataManager>();
            managers.AddComponent<MessagePopupManager>(p => p.Container = popup);
            var vehicles = managers.AddComponent<VehicleManager>();
            // A single frame has to be enough for the managers to load their data and for the
            // popup to appear; the checks below follow at once.
            new EngineLoop(context).RunFrame(1f / 60);

            // Looks for trouble inside a manager in the log, not as an exception. The match
            // contains the name given to the object above, so the two must change together.
            Assert.DoesNotContain(lines.Lines, line => line.Message.Contains(" on 'Managers': ", StringComparison.Ordinal));
            var recordFailed = lines.Lines.Any(line => line.Message.StartsWith(LoadFailure, StringComparison.Ordinal));
            // An equality and not just an implication: a popup without damage fails the case just
            // as silent damage does.
            Assert.Equal(store.LoadDamage is not null || recordFailed, MessagePopupManager.Instance!.IsShown);
            if (store.LoadDamage is { } damage)
            {
                Assert.NotNull(damage.DamagedCopyPath);
                // The copy set aside must hold the exact bytes that were on disk, so that nothing
                // of the player's file is lost when entries are dropped.
                Assert.Equal(damaged, File.ReadAllBytes(damage.DamagedCopyPath));
            }
            // True when there was no damage or when single entries were dropped; false when the
            // store gave up on the file as a whole.
            var keptWhole = store.LoadDamage is not { IsUnreadable: true };
            if (IsEntryLevel(drawn.Damage))
            {
                Assert.True(keptWhole, "a file that is still JSON was refused whole");
            }
            // Byte damage, bad literals and deep nesting may go either way. If the file was kept,
            // the keys listed as untouched must still be there; if it was refused, there is
            // nothing left to compare.
            if (keptWhole)
            {
                foreach (var entry in drawn.Entries.Where(e => untouched.Contains(e.Key)))
                {
                    AssertKept(store, entry);
                }
                AssertRecordKept(untouched, drawn.Entries, SettingsKey, saves.PlayerSettings);
                AssertRecordKept(untouched, drawn.Entries, AnalyticsKey, saves.PlayerAnalytics);
            }
            if (drawn.Damage == StoreDamageKind.None)
            {
                Assert.Null(store.LoadDamage);
                Assert.False(recordFailed);
            }
            Assert.True(float.IsFinite(vehicles.TotalDriveDistance) && vehicles.TotalDriveDistance >= 0f, $"total miles {vehicles.TotalDriveDistance}");

            // What the game writes back, it reads whole.
            saves.SaveData();
            vehicles.SaveDriveDistance();
            // The new store below reads the file and not this store's memory, so the saved values
            // have to be on disk first.
            store.Flush();
            Assert.Null(new KeyValueStore(new Log(), path).LoadDamage);
        }
        finally
        {
            // The popup manager is reached through a static instance, so the scene is torn down
            // even when a check fails, before the next case builds its own managers.
            scene.Teardown();
        }
    }

    /// <summary>
    /// Kinds after which the store must not refuse the file. A byte order mark counts too, although
    /// it changes bytes. DeepNesting is left out even though it replaces a single entry, because a
    /// reader may refuse the depth itself.
    /// </summary>
    private static bool IsEntryLevel(StoreDamageKind kind) =>
        kind is StoreDamageKind.None or StoreDamageKind.BadEntry or StoreDamageKind.ByteOrderMark or StoreDamageKind.HugeText or StoreDamageKind.BadRecord;

    private static void AssertKept(KeyValueStore store, StoreEntry entry)
    {
        Assert.True(store.HasKey(entry.Key), $"'{entry.Key}' was lost");
        switch (entry.Kind)
        {
            case StoreEntryKind.Text:
                Assert.Equal(entry.Text, store.GetString(entry.Key, "\u0000missing"));
                break;
            case StoreEntryKind.Int:
                // The fallback must differ from the stored value, or a lost entry would pass. The
                // complement does so for any int (7 gives -8), and NaN below differs from the
                // finite floats that are drawn.
                Assert.Equal(entry.Int, store.GetInt(entry.Key, ~entry.Int));
                break;
            default:
                Assert.Equal(entry.Float, store.GetFloat(entry.Key, float.NaN));
                break;
        }
    }

    /// <summary>
    /// Encodes the loaded record again and compares texts, so a change in any serialized field
    /// shows up. Does nothing if the case drew no such record or damaged it.
    /// </summary>
    private static void AssertRecordKept(HashSet<string> untouched, StoreEntry[] entries, string key, object loaded)
    {
        if (untouched.Contains(key) && entries.FirstOrDefault(e => e.Key == key) is { } entry)
        {
            Assert.Equal(entry.Text, RecordText(loaded));
        }
    }

    /// <summary>The file a healthy game leaves, written by the store itself.</summary>
    private static byte[] WriteHealthy(string path, StoreEntry[] entries)
    {
        // Writes through the store's own setters, so the test need not know the file format,
        // except for the text that the NumberLiteral damage searches for.
        var store = new KeyValueStore(new Log(), path);
        foreach (var entry in entries)
        {
            switch (entry.Kind)
            {
                case StoreEntryKind.Text:
                    store.SetString(entry.Key, entry.Text);
                    break;
                case StoreEntryKind.Int:
                    store.SetInt(entry.Key, entry.Int);
                    break;
                default:
                    store.SetFloat(entry.Key, entry.Float);
                    break;
            }
        }
        // An empty store writes nothing; the empty object is what it would read.
        store.SetInt("launches", 1);
        store.Flush();
        return File.ReadAllBytes(path);
    }

    /// <summary>The damaged bytes, and the keys the damage did not touch.</summary>
    private static (byte[] Bytes, HashSet<string> Untouched) Damage(byte[] original, StoreCase drawn)
    {
        // Starts with the drawn keys. Damage to one entry removes that key; damage that can hit
        // any part of the file returns an empty set instead, so nothing is promised.
        var untouched = drawn.Entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        var keys = drawn.Entries.Select(e => e.Key).ToArray();
        // Wraps the target around the entries: 12 with 5 entries picks index 2. Without entries it
        // gives null, and BadEntry falls through to the default case, which leaves the file as it
        // was.
        string? Pick() => keys.Length == 0 ? null : keys[drawn.Target % keys.Length];
        switch (drawn.Damage)
        {
            case StoreDamageKind.BadEntry when Pick() is { } key:
                untouched.Remove(key);
                return (Replace(original, key, BadValues[drawn.Amount % BadValues.Length]), untouched);
            case StoreDamageKind.ByteOrderMark:
                return ([0xEF, 0xBB, 0xBF, .. original], untouched);
            case StoreDamageKind.HugeText:
                // Up to 2,999,999 characters plus the payload. It goes in under a key no entry
                // uses, so the drawn entries must survive beside it.
                var huge = JsonSerializer.Serialize(new { type = "text", value = new string('x', drawn.Amount % 3_000_000) + drawn.Payload });
                return (Replace(original, "huge text" + drawn.Target, huge), untouched);
            case StoreDamageKind.BadRecord:
                var record = drawn.Target % 2 == 0 ? SettingsKey : AnalyticsKey;
                untouched.Remove(record);
                // An even amount stores the raw payload, which fails early in decoding. An odd one
                // encodes it as a real record is encoded, so decoding gets further and meets
                // arbitrary text where the record's JSON belongs.
                var scrambled = drawn.Amount % 2 == 0 ? drawn.Payload : SaveTextCodec.Escape(SaveTextCodec.Scramble(Convert.ToBase64String(Encoding.UTF8.GetBytes(drawn.Payload)), ScrambleKey));
                return (Replace(original, record, JsonSerializer.Serialize(new { type = "text", value = scrambled })), untouched);
            case StoreDamageKind.NumberLiteral:
                var literal = NumberLiterals[drawn.Amount % NumberLiterals.Length];
                // Works on the text, because a JsonNode cannot hold such a literal. The entry goes
                // in just before "launches", which WriteHealthy always writes, and the search
                // depends on the store's exact spacing.
                return (Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(original).Replace("\"launches\": {", $"\"bad\": {{\"type\": \"float\", \"value\": {literal}}}, \"launches\": {{", StringComparison.Ordinal)), []);
            case StoreDamageKind.DeepNesting:
                // Between 1 and 3,000 levels, which together with the levels around it stays under
                // the 4,000 that Replace allows for parsing and writing.
                var depth = 1 + drawn.Amount % 3_000;
                var nested = new string('[', depth) + new string(']', depth);
                untouched.Remove("deep");
                return (Replace(original, "deep", $$"""{"type":"text","value":{{nested}}}"""), untouched);
            case StoreDamageKind.Truncate:
                // Keeps between 0 and Length - 1 bytes, so at least one is lost. The length is
                // never 0, since WriteHealthy always stores an entry.
                return (original[..(drawn.Amount % original.Length)], []);
            case StoreDamageKind.FlipBytes:
                var flipped = (byte[])original.Clone();
                var random = new Random(drawn.Amount);
                // One to eight changes, as the bound is inclusive. The mask is never 0, so a flip
                // does change its byte, and the seeded generator repeats the damage for the same
                // case.
                for (var i = 0; i <= drawn.Target % 8; i++)
                {
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 + random.Next(255));
                }
                return (flipped, []);
            case StoreDamageKind.RandomBytes:
                // From 0 to 3,999 bytes, so an empty file is among the cases.
                var noise = new byte[drawn.Target % 4_000];
                new Random(drawn.Amount).NextBytes(noise);
                return (noise, []);
            default:
                return (original, untouched);
        }
    }

    /// <summary>The file with one entry's value replaced (or added) by raw JSON text.</summary>
    private static byte[] Replace(byte[] original, string key, string valueJson)
    {
        var root = JsonNode.Parse(original)!.AsObject();
        // The depth limits are raised here and for the writer, because the defaults of
        // System.Text.Json are too low for the deepest nested values.
        root[key] = JsonNode.Parse(valueJson, documentOptions: new JsonDocumentOptions { MaxDepth = 4_000 });
        var writer = new JsonWriterOptions { Indented = true, MaxDepth = 4_000 };
        using var buffer = new MemoryStream();
        // The inner using flushes the writer into the buffer; reading the buffer before that could
        // miss the end of the text.
        using (var json = new Utf8JsonWriter(buffer, writer))
        {
            root.WriteTo(json);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Encodes in the order JSON, Base64, scramble, escape. The runtime type is passed because the
    /// parameter is a plain object, which would not tell the serializer which record it has.
    /// </summary>
    private static string RecordText(object record) =>
        SaveTextCodec.Escape(SaveTextCodec.Scramble(Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), SaveDataJsonContext.Default)), ScrambleKey));
}
