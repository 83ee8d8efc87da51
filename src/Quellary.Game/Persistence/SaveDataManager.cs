using System.Reflection;
using System.Text.Json;
using Quellary.Engine.Scene;
using Quellary.Engine.Storage;

namespace Quellary.Game.Persistence;

/// <summary>Keeps the player's settings and progress, loads them at start and stores them scrambled when asked.</summary>
public sealed class SaveDataManager : Component
{
    public enum SaveDataTypes
    {
        SavedData_Levels = 0,
        SavedData_Settings = 1,
        SavedData_Analytics = 2,
    }

    public const string UnreadableTitle = "Saved settings could not be read  存档无法读取";

    public const string UnreadableBody =
        "Your saved settings or progress are damaged. This run uses the defaults;\nthey are saved again the next time a setting changes.\n存档已损坏，本次使用默认设置。";

    public const string DamagedStoreTitle = "Saved data was damaged  存档已损坏";

    /// <summary>Name of the assembly metadata that carries the scramble key (set from the build).</summary>
    internal const string ScrambleKeyMetadata = "SaveScrambleKey";

    private readonly string EncryptionKey;

    public SaveDataManager()
    {
        EncryptionKey = ReadScrambleKey(typeof(SaveDataManager).Assembly);
    }

    private static readonly Singleton<SaveDataManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static SaveDataManager? Instance => InstanceSlot.Instance;

    public SettingsStore PlayerSettings { get; private set; } = new(true, true, SettingsStore.JoystickControlMethod);

    public AnalyticsStore PlayerAnalytics { get; private set; } = new();

    /// <summary>Turns a record into bytes; tests replace it to make encoding fail.</summary>
    internal Func<object, byte[]> Serialiser { get; set; } =
        record => JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), SaveDataJsonContext.Default);

    /// <summary>Loads both records; one that cannot be read keeps its defaults and its error is raised after the other has loaded.</summary>
    /// <remarks>Stopping at the first bad record would leave a good one at its defaults, to be written over the player's progress at the next save.</remarks>
    public void LoadData()
    {
        var settings = TryLoad(SaveDataTypes.SavedData_Settings, new SettingsStore(true, true, SettingsStore.JoystickControlMethod), out var settingsFault);
        var analytics = TryLoad(SaveDataTypes.SavedData_Analytics, new AnalyticsStore(), out var analyticsFault);
        PlayerSettings = settings;
        PlayerAnalytics = analytics;
        if ((settingsFault ?? analyticsFault) is { } fault)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    /// <summary>Stores the settings record, then the analytics record.</summary>
    /// <remarks>A record that cannot be encoded keeps its stored value rather than wiping the player's progress.</remarks>
    public void SaveData()
    {
        SaveIfEncoded(SaveDataTypes.SavedData_Settings, EncryptData(PlayerSettings));
        SaveIfEncoded(SaveDataTypes.SavedData_Analytics, EncryptData(PlayerAnalytics));
    }

    public void SaveSingle(SaveDataTypes selectedSave)
    {
        var data = selectedSave switch
        {
            SaveDataTypes.SavedData_Settings => EncryptData(PlayerSettings),
            SaveDataTypes.SavedData_Analytics => EncryptData(PlayerAnalytics),
            _ => "",
        };
        if (data.Length > 0)
        {
            SaveEncryptedString(selectedSave, data);
        }
    }

    /// <summary>Wipes every key of the store, then starts again from defaults and stores them.</summary>
    public void DeleteSaveData()
    {
        Log.Info("Clearing all saved data!");
        Engine.Store.DeleteAll();
        LoadData();
        SaveData();
    }

    /// <summary>Record to stored text: serialised, Base64, scrambled, URL-escaped; empty on failure.</summary>
    public string EncryptData(object sessionData)
    {
        byte[] bytes;
        try
        {
            bytes = Serialiser(sessionData);
        }
        catch (Exception ex)
        {
            Log.Error("Save data serialization failed! Reason: " + ex.Message);
            return "";
        }
        string base64;
        try
        {
            base64 = Convert.ToBase64String(bytes);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            Log.Error("Current inventory is corrupted! It was not possible to convert the inventory to Base64 format! " + ex.Message);
            return "";
        }
        return SaveTextCodec.Escape(SaveTextCodec.Scramble(base64, EncryptionKey));
    }

    /// <summary>Stored text to record, or <paramref name="defaultReturnVal"/> when there is nothing to decode.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="JsonException">The bytes are not a record of the default's type.</exception>
    public object DecryptString(string loadedRawData, object defaultReturnVal)
    {
        var base64 = SaveTextCodec.Scramble(SaveTextCodec.Unescape(loadedRawData), EncryptionKey);
        if (base64.Length == 0)
        {
            return defaultReturnVal;
        }
        try
        {
            var bytes = Convert.FromBase64String(base64);
            var end = bytes.Length;
            while (end > 0 && bytes[end - 1] == 0)
            {
                end--;
            }
            return JsonSerializer.Deserialize(bytes.AsSpan(0, end), defaultReturnVal.GetType(), SaveDataJsonContext.Default)
                ?? throw new JsonException($"The stored value is empty, not a {defaultReturnVal.GetType().Name}.");
        }
        catch (Exception ex) when (ex is FormatException or JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error("Load data serialization failed! Reason: " + ex.Message);
            throw;
        }
    }

    public void SaveEncryptedString(SaveDataTypes keyName, string data) => Engine.Store.SetString(keyName.ToString(), data);

    /// <summary>The scramble key from the assembly's build metadata.</summary>
    /// <exception cref="InvalidOperationException">The build did not set a usable key.</exception>
    internal static string ReadScrambleKey(Assembly assembly)
    {
        var key = assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(attribute => attribute.Key == ScrambleKeyMetadata)?.Value;
        return ValidateScrambleKey(key);
    }

    internal static string ValidateScrambleKey(string? key)
    {
        // Key characters above U+00FF would scramble Base64 into characters the escape cannot bring back to one byte each.
        if (key is null || key.Length != SaveTextCodec.KeyLength || key.Any(c => c < 0x20 || c > 0xFF))
        {
            throw new InvalidOperationException(
                $"The save scramble key must be {SaveTextCodec.KeyLength} characters between U+0020 and U+00FF, set by the build property QuellarySaveScrambleKey into the assembly metadata '{ScrambleKeyMetadata}'; found {(key is null ? "none" : $"{key.Length} characters")}.");
        }
        return key;
    }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
    }

    /// <summary>The popup text for a store file that was damaged when the game started.</summary>
    public static string DamagedStoreBody(StoreDamage damage)
    {
        var what = damage.IsUnreadable
            ? "Your saved settings and progress could not be read and were reset to the defaults."
            : $"{damage.DroppedEntries} saved value{(damage.DroppedEntries == 1 ? " was" : "s were")} damaged and reset; everything else was kept.";
        var where = damage.DamagedCopyPath is { } copy
            ? $"The damaged file is kept as:\n{copy}"
            : "The damaged file could not be kept.";
        return $"{what}\n{where}\n存档已损坏，本次使用默认设置。";
    }

    protected override void Start()
    {
        try
        {
            LoadData();
        }
        catch (Exception ex) when (ex is FormatException or JsonException or NotSupportedException or ArgumentException)
        {
            // The reason is logged already; a record not yet replaced keeps its defaults and the game goes on.
            Log.Warning("Saved data could not be read; this run uses the defaults until the next save.");
            Flow.MessagePopupManager.Instance?.ShowMessage(UnreadableTitle, UnreadableBody);
        }
        // Damage to the store file itself says more (and where the old copy is), so it wins the popup.
        if (Engine.Store.LoadDamage is { } damage)
        {
            Flow.MessagePopupManager.Instance?.ShowMessage(DamagedStoreTitle, DamagedStoreBody(damage));
        }
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    private string ReadStored(SaveDataTypes key) => Engine.Store.GetString(key.ToString());

    private T TryLoad<T>(SaveDataTypes key, T defaults, out Exception? fault)
        where T : class
    {
        fault = null;
        try
        {
            return (T)DecryptString(ReadStored(key), defaults);
        }
        catch (Exception ex) when (ex is FormatException or JsonException or NotSupportedException or ArgumentException)
        {
            fault = ex;
            return defaults;
        }
    }

    private void SaveIfEncoded(SaveDataTypes key, string data)
    {
        if (data.Length == 0)
        {
            Log.Warning($"{key} was not saved; the stored value is kept.");
            return;
        }
        SaveEncryptedString(key, data);
    }
}
