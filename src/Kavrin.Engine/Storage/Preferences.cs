using System.Text.Json;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in <c>preferences.json</c>. Every change is written at once, atomically;
/// a damaged file is set aside and a folder that cannot be written leaves the values in memory only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string CorruptSuffix = DamagedFile.Suffix;

    /// <summary>Preferences are a few kilobytes; anything this large is not ours to read or replace.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    // true when an existing file could not be read: writing would replace preferences we never saw
    private readonly bool _holdWrites;
    private bool _unsaved;

    public Preferences(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _holdWrites = !Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Why the last write failed, or null when everything set so far is on disk.</summary>
    public string? WriteError { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet<string>(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key) || _unsaved)
            {
                WriteLocked();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count > 0 || _unsaved)
            {
                _values.Clear();
                WriteLocked();
            }
        }
    }

    /// <summary>Writes the current values; useful to retry after the folder became writable again.</summary>
    public void Save()
    {
        lock (_lock)
        {
            WriteLocked();
        }
    }

    private bool TryGet<T>(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }

        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // an unchanged value is not rewritten, so a slider that sets every frame does not hammer the disk
            if (!_unsaved && _values.TryGetValue(key, out var old) && SameValue(old, value))
            {
                return;
            }

            _values[key] = value;
            WriteLocked();
        }
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        _ => a.GetType() == b.GetType() && a.Equals(b),
    };

    /// <summary>Reads the file; false only when it exists but could not be read at all.</summary>
    private bool Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                return ReportUnreadable("a folder has that name");
            }

            if (!File.Exists(FilePath))
            {
                return true;
            }

            var length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes)
            {
                return ReportUnreadable($"it is {length / (1024 * 1024)} MB, far larger than preferences ever are");
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReportUnreadable(e.Message);
        }

        try
        {
            Parse(bytes, _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException is how the JSON reader reports text it cannot decode, should any reach it
            _values.Clear();
            SetAside(e.Message);
        }

        return true;
    }

    private bool ReportUnreadable(string reason)
    {
        Log.Error($"Preferences could not be read from {FilePath}: {reason}. Changes are kept in memory only, so the file is not overwritten.");
        return false;
    }

    private static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object of preferences but found {JsonKinds.Describe(doc.RootElement.ValueKind)}");
        }

        // checked first: the reader takes "\ud800" or a stray byte inside a string and fails only when it is read
        if (JsonText.FindDamage(doc.RootElement) is { } where)
        {
            throw new FormatException($"{where} holds {JsonText.Damage}");
        }

        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            into[entry.Name] = ParseEntry(entry.Name, entry.Value);
        }
    }

    private static object ParseEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new FormatException($"the entry \"{key}\" is not of the form {{\"type\": ..., \"value\": ...}}");
        }

        return type.GetString() switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            "float" when TryReadFloat(value, out var f) => f,
            "string" when value.ValueKind == JsonValueKind.String => value.GetString()!,
            "int" or "float" or "string" => throw new FormatException($"the entry \"{key}\" holds a value that is not a valid {type.GetString()}"),
            var other => throw new FormatException($"the entry \"{key}\" has the unknown type \"{other}\""),
        };
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        // JSON has no literal for these, so they are written as strings
        float? special = value.ValueKind != JsonValueKind.String ? null : value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
        result = special ?? 0f;
        return special.HasValue;
    }

    /// <summary>Moves the damaged file to a backup no earlier backup is overwritten by.</summary>
    private void SetAside(string reason)
    {
        try
        {
            var backup = DamagedFile.SetAside(FilePath);
            Log.Error($"Preferences file {FilePath} is damaged ({reason}); it was kept as {backup} and preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} is damaged ({reason}) and could not be kept aside ({e.Message}); preferences start empty.");
        }
    }

    private void WriteLocked()
    {
        _unsaved = true;
        if (_holdWrites)
        {
            return;
        }

        try
        {
            // a unique temp beside the file, flushed and renamed over it: a crash leaves the old file or the whole new one
            AtomicFile.Write(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                WriteJson(writer);
            }, Folder);
            _unsaved = false;
            if (WriteError is not null)
            {
                Log.Info($"Preferences are saved to {FilePath} again.");
                WriteError = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // logged once per run of failures; every set after that would only repeat the same line
            if (WriteError is null)
            {
                Log.Error($"Preferences cannot be saved to {FilePath}: {e.Message}. Changes are kept in memory for this session.");
            }

            WriteError = e.Message;
        }
    }

    private void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", "float");
                    if (float.IsFinite(f))
                    {
                        // shortest text that parses back to the same bits
                        writer.WriteNumber("value", f);
                    }
                    else
                    {
                        writer.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    }

                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", (string)value);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }
}
