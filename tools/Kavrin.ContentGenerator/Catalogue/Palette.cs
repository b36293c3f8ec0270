using Kavrin.Engine.Core;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>The colour names a variant may carry, and what each looks like.</summary>
internal static class Palette
{
    public static readonly IReadOnlyList<string> Names =
    [
        "Black", "White", "Grey", "Beige", "Brown", "Oak", "Walnut", "Blue", "Navy", "Green", "Olive", "Red", "Terracotta", "Yellow", "Pink",
    ];

    private static readonly Dictionary<string, Color> Colours = new(StringComparer.Ordinal)
    {
        ["Black"] = new(0.10f, 0.10f, 0.11f),
        ["White"] = new(0.92f, 0.91f, 0.88f),
        ["Grey"] = new(0.56f, 0.57f, 0.58f),
        ["Beige"] = new(0.82f, 0.74f, 0.62f),
        ["Brown"] = new(0.52f, 0.34f, 0.21f),
        ["Oak"] = new(0.78f, 0.62f, 0.42f),
        ["Walnut"] = new(0.42f, 0.27f, 0.17f),
        ["Blue"] = new(0.28f, 0.46f, 0.70f),
        ["Navy"] = new(0.15f, 0.20f, 0.34f),
        ["Green"] = new(0.26f, 0.46f, 0.34f),
        ["Olive"] = new(0.46f, 0.46f, 0.25f),
        ["Red"] = new(0.70f, 0.17f, 0.16f),
        ["Terracotta"] = new(0.77f, 0.42f, 0.28f),
        ["Yellow"] = new(0.91f, 0.73f, 0.24f),
        ["Pink"] = new(0.89f, 0.64f, 0.67f),
    };

    public static Color Of(string name) =>
        Colours.TryGetValue(name, out var colour) ? colour : throw new ArgumentException($"{name} is not a palette colour", nameof(name));

    /// <summary>Colours that are a kind of wood rather than a paint or a dye.</summary>
    public static bool IsWood(string name) => name is "Oak" or "Walnut" or "Brown";
}
