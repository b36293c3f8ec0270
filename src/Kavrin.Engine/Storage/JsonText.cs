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

                    if (FindDamage(property.Value, $"{path}.{name}") is { } inValue)
                    {
                        return inValue;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    private static string Where(string path) => path.Length == 0 ? "the top level" : path.TrimStart('.');
}
