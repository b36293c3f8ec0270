using System.Text.Json;

namespace Kavrin.Engine.Storage;

/// <summary>A JSON value's kind in the words of a refusal ("must be a JSON object, not a list").</summary>
internal static class JsonKinds
{
    /// <summary>Names what stands where an object was expected.</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}
