using Models;
using static Models.Enums;

namespace Module1;

/// <summary>
/// The folded names of a whole catalogue's pieces (colour groups), by category, for counting what a query
/// finds in each tab. Built again only when it is handed another catalogue or the same one has grown.
/// </summary>
public sealed class CatalogueNames
{
    private readonly Dictionary<FurnitureCategory, List<SearchName>> _byCategory = [];
    private IReadOnlyList<Furniture>? _source;
    private int _sourceCount = -1;

    /// <summary>Takes the names of <paramref name="catalogue"/> unless they are already held; none for null.</summary>
    public void Update(IReadOnlyList<Furniture>? catalogue)
    {
        var count = catalogue?.Count ?? -1;
        if (ReferenceEquals(catalogue, _source) && count == _sourceCount)
        {
            return;
        }

        _source = catalogue;
        _sourceCount = count;
        _byCategory.Clear();
        if (catalogue is null)
        {
            return;
        }

        foreach (var category in Enum.GetValues<FurnitureCategory>())
        {
            _byCategory[category] = [.. ColorGroupedFurniture.Group(catalogue, category).Select(g => new SearchName(g.Key))];
        }
    }

    /// <summary>How many pieces of <paramref name="category"/> the query keeps.</summary>
    public int CountMatches(FurnitureCategory category, SearchQuery query)
    {
        if (!_byCategory.TryGetValue(category, out var names))
        {
            return 0;
        }

        var count = 0;
        foreach (var name in names)
        {
            if (query.Matches(name))
            {
                count++;
            }
        }

        return count;
    }
}
