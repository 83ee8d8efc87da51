using System.Text.Json;
using Quellary.Engine.Diagnostics;

namespace Quellary.Engine.Storage;

/// <summary>
/// The persistent key-value store: text, integer and float values under text keys, kept in memory and written
/// to one file on <see cref="Flush"/> and when the program exits normally.
/// </summary>
/// <remarks>A write replaces the file atomically, so an interrupted write leaves the old or the new file whole.</remarks>
public sealed class KeyValueStore
{
    // Room for a game's settings and progress from the start, so the first save of a new key grows nothing mid-play.
    private readonly Dictionary<string, StoredValue> _values = new(256, StringComparer.Ordinal);
    private readonly Log _log;
    private bool _isDirty;

    /// <summary>A store kept only in memory (tests, or when the store directory cannot be used).</summary>
    public KeyValueStore(Log log)
    {
        _log = log;
    }

    /// <summary>A store backed by <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public KeyValueStore(Log log, string filePath)
        : this(log)
    {
        FilePath = filePath;
        RemoveStaleTemporaries();
        Load();
    }

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>What loading found damaged in the file, or null when it was read whole (or was missing).</summary>
    public StoreDamage? LoadDamage { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Text ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new StoredValue(ValueKind.Text, value, 0, 0f));

    public void SetInt(string key, int value) => Set(key, new StoredValue(ValueKind.Int, "", value, 0f));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(ValueKind.Float, "", 0, value));

    public void DeleteKey(string key) => _isDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _isDirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the store to its file if anything changed.</summary>
    /// <exception cref="IOException">The file could not be written; the old file is left as it was.</exception>
    public void Flush()
    {
        if (FilePath is null || !_isDirty)
        {
            return;
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialise());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            _isDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new IOException($"Could not write the store file '{FilePath}': {ex.Message}", ex);
        }
    }

    private void Set(string key, StoredValue value)
    {
        _values[key] = value;
        _isDirty = true;
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepUnreadable($"it could not be read ({ex.Message})");
            return;
        }
        var dropped = 0;
        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepUnreadable($"it holds a JSON {document.RootElement.ValueKind}, not an object of entries");
                return;
            }
            var index = 0;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!TryLoadEntry(entry, index++))
                {
                    dropped++;
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            KeepUnreadable($"it is not valid JSON ({ex.Message})");
            return;
        }
        if (dropped > 0)
        {
            var copy = CopyAside(move: false);
            LoadDamage = new StoreDamage(IsUnreadable: false, dropped, copy);
        }
    }

    private bool TryLoadEntry(JsonProperty entry, int index)
    {
        string name;
        StoredValue? value;
        try
        {
            name = entry.Name;
            value = ParseValue(entry.Value);
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 surfaces only when it is read.
            _log.Warning($"Store file '{FilePath}': entry {index} cannot be read ({ex.Message}); ignored.");
            return false;
        }
        if (value is null)
        {
            _log.Warning($"Store file '{FilePath}': value of key '{name}' is not text, int or finite float; ignored.");
            return false;
        }
        _values[name] = value.Value;
        return true;
    }

    /// <summary>Moves an unreadable file aside, so the next flush cannot overwrite what the player may still want back.</summary>
    private void KeepUnreadable(string reason)
    {
        var copy = CopyAside(move: true);
        if (copy is null)
        {
            _log.Error($"Store file '{FilePath}' cannot be used: {reason}; it could not be moved aside either, so this run keeps its settings in memory only.");
            FilePath = null;
        }
        else
        {
            _log.Error($"Store file '{FilePath}' cannot be used: {reason}; starting with defaults. The damaged file is kept as '{copy}'.");
        }
        LoadDamage = new StoreDamage(IsUnreadable: true, DroppedEntries: 0, copy);
    }

    /// <summary>Keeps the file as found under a dated name next to it; null when that fails.</summary>
    private string? CopyAside(bool move)
    {
        var path = FilePath!;
        // Wall-clock time only names the file for the player; nothing in the game depends on it.
        var stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        try
        {
            if (move)
            {
                File.Move(path, target);
            }
            else
            {
                File.Copy(path, target);
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Store file '{path}' could not be kept as '{target}': {ex.Message}");
            return null;
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsMemory(Utf8ByteOrderMark.Length) : bytes;

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static StoredValue? ParseValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type)
            || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var value))
        {
            return null;
        }
        return type.GetString() switch
        {
            "text" when value.ValueKind == JsonValueKind.String => new StoredValue(ValueKind.Text, value.GetString()!, 0, 0f),
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => new StoredValue(ValueKind.Int, "", i, 0f),
            // A number beyond a float's range would load as infinity, which no later save can write back.
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => new StoredValue(ValueKind.Float, "", 0, f),
            _ => null,
        };
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case ValueKind.Text:
                        writer.WriteString("type", "text");
                        writer.WriteString("value", value.Text);
                        break;
                    case ValueKind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", value.Int);
                        break;
                    default:
                        writer.WriteString("type", "float");
                        // Non-finite floats have no JSON form; they are stored as 0.
                        writer.WriteNumber("value", float.IsFinite(value.Float) ? value.Float : 0f);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Deletes temporary files of writes that were killed half-way: their process is gone, so nobody finishes them.</summary>
    private void RemoveStaleTemporaries()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;
        if (!Directory.Exists(directory))
        {
            return;
        }
        var prefix = $".{Path.GetFileName(FilePath)}.";
        string[] temporaries;
        try
        {
            temporaries = Directory.GetFiles(directory, prefix + "*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is reported when the store is read or written; the litter can wait.
            return;
        }
        foreach (var temporary in temporaries)
        {
            var pid = Path.GetFileName(temporary)[prefix.Length..^".tmp".Length];
            if (int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) && !IsOtherLiveProcess(id))
            {
                TryDelete(temporary);
            }
        }
    }

    /// <summary>Another running process may own a temporary file it is about to move into place.</summary>
    private static bool IsOtherLiveProcess(int id)
    {
        if (id == Environment.ProcessId)
        {
            return false;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file is only litter (or something in its way); the store itself is intact.
        }
    }

    private enum ValueKind
    {
        Text,
        Int,
        Float,
    }

    private readonly record struct StoredValue(ValueKind Kind, string Text, int Int, float Float);
}
