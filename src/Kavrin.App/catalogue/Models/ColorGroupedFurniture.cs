using static Models.Enums;

namespace Models;

/// <summary>The colours of one piece: catalogue entries of a category that share a name.</summary>
public sealed class ColorGroupedFurniture(string? key, List<Furniture> entities)
{
    /// <summary>The shared name.</summary>
    public string? Key { get; } = key;

    /// <summary>The colours, in catalogue order.</summary>
    public IReadOnlyList<Furniture> Entities { get; } = entities;

    /// <summary>
    /// The pieces of <paramref name="category"/> grouped by exact name: groups in the order of their first
    /// entry in the catalogue, colours in catalogue order.
    /// </summary>
    public static List<ColorGroupedFurniture> Group(IEnumerable<Furniture> catalogue, FurnitureCategory category) =>
        [.. catalogue
            .Where(f => f.Category == category)
            .GroupBy(f => f.Name, StringComparer.Ordinal)
            .Select(g => new ColorGroupedFurniture(g.Key, [.. g]))];

    /// <summary>The group holding the entry with this ItemID, or null.</summary>
    public static ColorGroupedFurniture? FindByItemId(IEnumerable<ColorGroupedFurniture> groups, string itemId) =>
        groups.FirstOrDefault(g => g.Entities.Any(f => string.Equals(f.ItemID, itemId, StringComparison.Ordinal)));
}
