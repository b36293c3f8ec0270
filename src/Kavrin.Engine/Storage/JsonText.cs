using System.Runtime.InteropServices;
using System.Text.Json;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Reads text out of a parsed JSON document without throwing. The reader accepts an unpaired surrogate escape
/// ("\ud800") and invalid UTF-8 inside a string, and only fails (with InvalidOperationException) when the
/// string or property name is read; damaged input must be a refusal, not a crash.
/// </summary>
internal static class JsonText
{
    public const string Damage = "text that is not valid Unicode (an unpaired surrogate or invalid UTF-8)";

    /// <summary>Text from a file is quoted whole in a message up to this many characters; longer text by its start and length.</summary>
    public const int MaxShown = 64;

    private const int ShownStart = 40;

    /// <summary>
    /// <paramref name="text"/> quoted as a message shows it: whole when short, else its start and how long it
    /// is, e.g. <c>"aaaa…" (1,000,000 characters)</c>, so one huge value never becomes a huge log line.
    /// </summary>
    public static string Shown(string text) =>
        text.Length <= MaxShown ? $"\"{text}\"" : $"\"{Start(text)}…\" ({text.Length:N0} characters)";

    /// <summary>How many bytes of the document <paramref name="element"/> takes, e.g. <c>1,000,018 bytes</c>, without copying it.</summary>
    public static string SizeOf(JsonElement element) => $"{JsonMarshal.GetRawUtf8Value(element).Length:N0} bytes";

    public static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>False for a value that is not a string as well as for one that cannot be read.</summary>
    public static bool TryGetString(JsonElement element, out string value)
    {
        value = "";
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Where the first unreadable name or string below <paramref name="element"/> is (e.g. <c>rooms[2].name</c>), or null when all can be read.</summary>
    public static string? FindDamage(JsonElement element) => FindDamage(element, "");

    private static string? FindDamage(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return TryGetString(element, out _) ? null : Where(path);
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindDamage(item, $"{path}[{index++}]") is { } inItem)
                    {
                        return inItem;
                    }
                }

                return null;
            case JsonValueKind.Object:
                var position = 0;
                foreach (var property in element.EnumerateObject())
                {
                    position++;
                    if (!TryGetName(property, out var name))
                    {
                        return Where($"{path} (the name of entry {position})");
                    }

                    if (FindDamage(property.Value, $"{path}.{(name.Length <= MaxShown ? name : Start(name) + "…")}") is { } inValue)
                    {
                        return inValue;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    // the start of a long text, never ending in half of a surrogate pair
    private static string Start(string text) =>
        text[..(char.IsHighSurrogate(text[ShownStart - 1]) ? ShownStart - 1 : ShownStart)];

    private static string Where(string path) => path.Length == 0 ? "the top level" : path.TrimStart('.');
}
