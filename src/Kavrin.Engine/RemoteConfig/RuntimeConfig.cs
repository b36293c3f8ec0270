using System.Globalization;
using System.Text.Json;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// One environment's config values, read-only. Keys are case-sensitive. A missing key, a JSON null or a value of
/// the wrong kind gives the caller's default; nothing here throws on content.
/// </summary>
public sealed class RuntimeConfig
{
    internal static readonly JsonDocumentOptions ParseOptions = new()
    {
        // packaged documents are edited by hand, so comments and a trailing comma are forgiven
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, JsonElement> _values;
    private readonly List<string> _keys;

    private RuntimeConfig(string environment, ConfigOrigin origin, Dictionary<string, JsonElement> values, List<string> keys)
    {
        Environment = environment;
        Origin = origin;
        _values = values;
        _keys = keys;
    }

    public string Environment { get; }

    public ConfigOrigin Origin { get; }

    /// <summary>A config with no values.</summary>
    public static RuntimeConfig Empty(string environment) => new(environment, ConfigOrigin.Default, new(StringComparer.Ordinal), []);

    /// <summary>Reads a document (a JSON object of key to value); throws <see cref="FormatException"/> when it is not one.</summary>
    public static RuntimeConfig FromJson(string json, string environment = "", ConfigOrigin origin = ConfigOrigin.Default) =>
        TryParse(json, environment, origin, out var config, out var error) ? config : throw new FormatException(error);

    internal static bool TryParse(string json, string environment, ConfigOrigin origin, out RuntimeConfig config, out string error)
    {
        ArgumentNullException.ThrowIfNull(json);
        config = Empty(environment);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, ParseOptions);
            // a clone owns its memory, so the values outlive the document
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            error = $"the document is not valid JSON: {e.Message}";
            return false;
        }
        catch (ArgumentException e)
        {
            // a string handed in with an unpaired surrogate cannot even be turned into UTF-8 for the reader
            error = $"the document is not valid text: {e.Message}";
            return false;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            error = $"the document must be a JSON object of keys and values, not {JsonKinds.Describe(root.ValueKind)}";
            return false;
        }

        // refused as a whole: a document with one unreadable key or value was damaged on the way, so none of it is trusted
        if (JsonText.FindDamage(root) is { } where)
        {
            error = $"the document is damaged: {where} holds {JsonText.Damage}";
            return false;
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var property in root.EnumerateObject())
        {
            // a repeated key keeps its last value, as most JSON readers do
            if (!values.ContainsKey(property.Name))
            {
                keys.Add(property.Name);
            }

            values[property.Name] = property.Value;
        }

        config = new RuntimeConfig(environment, origin, values, keys);
        error = "";
        return true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The keys in the order the document gives them.</summary>
    public IReadOnlyCollection<string> GetKeys() => _keys.AsReadOnly();

    /// <summary>A string value without its quotes; any other value as its JSON text (42, true, [1,2]).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!TryGet(key, out var value))
        {
            return defaultValue;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            return value.GetRawText();
        }

        // documents are checked when parsed; this only keeps the promise that a getter never throws on content
        return JsonText.TryGetString(value, out var text) ? text : defaultValue;
    }

    /// <summary>
    /// The value as JSON text: an object or array as written, a string as its content (documents often carry a
    /// JSON list inside a string), a number or boolean as its text.
    /// </summary>
    public string GetJson(string key, string defaultValue = "{}") => GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetInteger(key, out var value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;

    public long GetLong(string key, long defaultValue = 0) => TryGetInteger(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        // parsed from the text: the built-in single reader accepts values that overflow to infinity
        if (TryGet(key, out var value) && value.ValueKind == JsonValueKind.Number
            && float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var result)
            && float.IsFinite(result))
        {
            return result;
        }

        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
        ? value.GetBoolean()
        : defaultValue;

    private bool TryGet(string key, out JsonElement value) =>
        _values.TryGetValue(key, out value) && value.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined);

    // whole numbers also written as 3.0 or 1e3 count: a config editor may store every number as a double
    private bool TryGetInteger(string key, out long result)
    {
        result = 0;
        if (!TryGet(key, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (value.TryGetInt64(out result))
        {
            return true;
        }

        if (value.TryGetDecimal(out var number) && number == decimal.Truncate(number) && number is >= long.MinValue and <= long.MaxValue)
        {
            result = (long)number;
            return true;
        }

        return false;
    }
}
