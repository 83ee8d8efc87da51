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
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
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
        Load();
    }

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; private set; }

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
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var value = ParseValue(entry.Value);
                if (value is null)
                {
                    _log.Warning($"Store file '{FilePath}': value of key '{entry.Name}' is not text, int or float; ignored.");
                    continue;
                }
                _values[entry.Name] = value.Value;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            _log.Warning($"Store file '{FilePath}' could not be read ({ex.Message}); starting with defaults. It is replaced at the next save.");
        }
    }

    private static StoredValue? ParseValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type)
            || !element.TryGetProperty("value", out var value))
        {
            return null;
        }
        return type.GetString() switch
        {
            "text" when value.ValueKind == JsonValueKind.String => new StoredValue(ValueKind.Text, value.GetString()!, 0, 0f),
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => new StoredValue(ValueKind.Int, "", i, 0f),
            "float" when value.ValueKind == JsonValueKind.Number => new StoredValue(ValueKind.Float, "", 0, value.GetSingle()),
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
