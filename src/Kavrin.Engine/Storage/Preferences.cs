using System.Text.Json;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in <c>preferences.json</c>. Every change is written at once, atomically;
/// a damaged file is set aside and a folder that cannot be written leaves the values in memory only. A file
/// that is a symbolic link is neither read nor written through: like one that cannot be read, it is left as
/// it is and the values stay in memory.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string CorruptSuffix = DamagedFile.Suffix;

    /// <summary>Preferences are a few kilobytes; anything this large is not ours to read or replace.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    // why an existing file is not written over (it could not be read, so writing would replace preferences we
    // never saw), or null when writes go ahead
    private readonly string? _holdWrites;
    private bool _unsaved;

    public Preferences(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _holdWrites = Load();
    }

    /// <summary>
    /// Raised, with why, when a change could not be saved after everything before it was: once per run of
    /// failed saves, on the thread that made the change. The app tells the user from it.
    /// </summary>
    public event Action<string>? SaveFailed;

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
        string? failure = null;
        lock (_lock)
        {
            if (_values.Remove(key) || _unsaved)
            {
                failure = WriteLocked();
            }
        }

        Tell(failure);
    }

    public void DeleteAll()
    {
        string? failure = null;
        lock (_lock)
        {
            if (_values.Count > 0 || _unsaved)
            {
                _values.Clear();
                failure = WriteLocked();
            }
        }

        Tell(failure);
    }

    /// <summary>Writes the current values; useful to retry after the folder became writable again.</summary>
    public void Save()
    {
        string? failure;
        lock (_lock)
        {
            failure = WriteLocked();
        }

        Tell(failure);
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
        string? failure;
        lock (_lock)
        {
            // an unchanged value is not rewritten, so a slider that sets every frame does not hammer the disk
            if (!_unsaved && _values.TryGetValue(key, out var old) && SameValue(old, value))
            {
                return;
            }

            _values[key] = value;
            failure = WriteLocked();
        }

        Tell(failure);
    }

    // outside the lock: a handler may read the preferences again
    private void Tell(string? failure)
    {
        if (failure is not null)
        {
            SaveFailed?.Invoke(failure);
        }
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        _ => a.GetType() == b.GetType() && a.Equals(b),
    };

    /// <summary>Reads the file; null, or why it is not written over when it exists but could not be read at all.</summary>
    private string? Load()
    {
        byte[] bytes;
        try
        {
            // a link may lead anywhere: what it points to is neither read nor replaced
            if (SafePath.Problem(Folder, FilePath) is { } problem)
            {
                return ReportUnreadable(problem);
            }

            if (Directory.Exists(FilePath))
            {
                return ReportUnreadable("a folder has that name");
            }

            if (!File.Exists(FilePath))
            {
                return null;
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
            Parse(ByteOrderMark.Skip(bytes), _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException is how the JSON reader reports text it cannot decode, should any reach it
            _values.Clear();
            SetAside(e.Message);
        }

        return null;
    }

    private string ReportUnreadable(string reason)
    {
        Log.Error($"Preferences could not be read from {FilePath}: {reason}. Changes are kept in memory only, so the file is not overwritten.");
        return $"the file {FilePath} could not be read ({reason}), so it is not written over";
    }

    private static void Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, object> into)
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

    // what is wrong with an entry names its key and its size, never its text: one damaged value may be a megabyte
    private static object ParseEntry(string key, JsonElement entry)
    {
        string Named() => $"the entry {JsonText.Shown(key)} ({JsonText.SizeOf(entry)})";
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new FormatException($"{Named()} is not of the form {{\"type\": ..., \"value\": ...}}");
        }

        return type.GetString() switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            "float" when TryReadFloat(value, out var f) => f,
            "string" when value.ValueKind == JsonValueKind.String => value.GetString()!,
            "int" or "float" or "string" => throw new FormatException($"{Named()} holds a value that is not a valid {type.GetString()}"),
            var other => throw new FormatException($"{Named()} has the unknown type {JsonText.Shown(other!)}"),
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
            var backup = DamagedFile.SetAside(FilePath, Folder);
            Log.Error($"Preferences file {FilePath} is damaged ({reason}); it was kept as {backup} and preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} is damaged ({reason}) and could not be kept aside ({e.Message}); preferences start empty.");
        }
    }

    /// <summary>Writes the values; the reason when this write begins a run of failures, else null.</summary>
    private string? WriteLocked()
    {
        _unsaved = true;
        if (_holdWrites is { } held)
        {
            var first = WriteError is null;
            WriteError = held;
            return first ? held : null;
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

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // logged and told once per run of failures; every set after that would only repeat the same line
            var first = WriteError is null;
            if (first)
            {
                Log.Error($"Preferences cannot be saved to {FilePath}: {e.Message}. Changes are kept in memory for this session.");
            }

            WriteError = e.Message;
            return first ? e.Message : null;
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
