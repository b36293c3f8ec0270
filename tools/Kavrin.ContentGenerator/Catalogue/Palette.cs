using Kavrin.Engine.Core;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>
/// The colour names a variant may carry, and what each looks like. The names are the keys of the
/// app's colour-dot table, spelled as it spells them ("Borrow" is its light tan-brown, "Brown" its
/// dark red-brown); the looks lean towards the table's colour but stay a plausible dye, paint or wood.
/// </summary>
internal static class Palette
{
    public static readonly IReadOnlyList<string> Names =
    [
        "Black", "White", "Borrow", "Red", "Purple", "Grey", "Brown", "Blue", "Green", "Orange",
    ];

    private static readonly Dictionary<string, Color> Colours = new(StringComparer.Ordinal)
    {
        ["Black"] = new(0.10f, 0.10f, 0.11f),
        ["White"] = new(0.92f, 0.91f, 0.88f),
        // oak, camel, tan leather
        ["Borrow"] = new(0.74f, 0.56f, 0.32f),
        ["Red"] = new(0.84f, 0.12f, 0.11f),
        ["Purple"] = new(0.44f, 0.18f, 0.45f),
        ["Grey"] = new(0.56f, 0.57f, 0.58f),
        // walnut, chestnut
        ["Brown"] = new(0.52f, 0.29f, 0.12f),
        ["Blue"] = new(0.20f, 0.29f, 0.64f),
        ["Green"] = new(0.22f, 0.54f, 0.26f),
        ["Orange"] = new(0.92f, 0.60f, 0.15f),
    };

    public static Color Of(string name) =>
        Colours.TryGetValue(name, out var colour) ? colour : throw new ArgumentException($"{name} is not a palette colour", nameof(name));

    /// <summary>Colours that are a kind of wood rather than a paint or a dye.</summary>
    public static bool IsWood(string name) => name is "Borrow" or "Brown";
}
