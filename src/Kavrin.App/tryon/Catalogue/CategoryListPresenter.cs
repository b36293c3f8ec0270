using Base;
using Kavrin.Engine.Core;
using static Models.Enums;

namespace Module1;

/// <summary>The row of category tabs; keeps the selected category, Bed at first, and shows what a search finds in each.</summary>
public sealed class CategoryListPresenter : Behaviour
{
    private List<CategoryPresenter> _list = [];
    private readonly CatalogueNames _names = new();
    private readonly int[] _matches = new int[Enum.GetValues<FurnitureCategory>().Max(c => (int)c) + 1];
    private FurnitureCategory _selectedCategory = FurnitureCategory.Bed;

    /// <summary>Raised with the new category when the selection changes (not when the selected tab is tapped again).</summary>
    public event Action<FurnitureCategory>? SelectedCategoryChange;

    public FurnitureCategory SelectedCategory
    {
        get => _selectedCategory;
        private set
        {
            if (_selectedCategory == value)
            {
                return;
            }

            _selectedCategory = value;
            SelectedCategoryChange?.Invoke(value);
        }
    }

    /// <summary>The tabs found on this object and its active children when it woke, in hierarchy order.</summary>
    public IReadOnlyList<CategoryPresenter> Tabs => _list;

    /// <summary>The categories of the tabs, in their order.</summary>
    public IEnumerable<FurnitureCategory> Categories => _list.Select(tab => tab.CategoryType);

    /// <summary>Shows the tab of <paramref name="furnitureCategory"/> as selected and the others idle, then selects it.</summary>
    public void CategoryChoose(FurnitureCategory furnitureCategory)
    {
        foreach (var tab in _list)
        {
            tab.SetActive(furnitureCategory == tab.CategoryType);
        }

        SelectedCategory = furnitureCategory;
    }

    /// <summary>Each tab shows how many of its pieces in the whole catalogue <paramref name="query"/> keeps; an empty query shows no counts.</summary>
    public void ShowMatches(SearchQuery query)
    {
        Array.Clear(_matches);
        if (query.IsEmpty)
        {
            foreach (var tab in _list)
            {
                tab.ShowCount(null);
            }

            return;
        }

        _names.Update(BaseModuleAPI.FetchedFurnitureList);
        foreach (var tab in _list)
        {
            _matches[(int)tab.CategoryType] = _names.CountMatches(tab.CategoryType, query);
        }

        foreach (var tab in _list)
        {
            tab.ShowCount(_matches[(int)tab.CategoryType]);
        }
    }

    /// <summary>How many pieces of <paramref name="category"/> the query last shown keeps in the whole catalogue (0 without a query).</summary>
    public int MatchCount(FurnitureCategory category) => (uint)category < (uint)_matches.Length ? _matches[(int)category] : 0;

    protected override void Awake() => _list = GetComponentsInChildren<CategoryPresenter>();

    protected override void OnEnable()
    {
        foreach (var tab in _list)
        {
            tab.CategoryChoose += CategoryChoose;
        }
    }

    protected override void OnDisable()
    {
        foreach (var tab in _list)
        {
            tab.CategoryChoose -= CategoryChoose;
        }
    }
}
