using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Models;
using static Models.Enums;

namespace Module1;

/// <summary>
/// The table of catalogue cards, two to a row, in the order of the groups it is given. Rows are copies of
/// <see cref="rowExample"/> under <see cref="root"/>; a row's first and second child are its card slots
/// (a row without children holds its cards itself). Cards are copies of <see cref="cardExample"/>.
/// A tap on a card is reported as <see cref="ItemSelect"/>.
/// Typing in <see cref="searchField"/> filters the table: the cards the query keeps move up into the first
/// slots in their order, the others wait under <see cref="hiddenRoot"/>, which shows nothing and takes no
/// touch. They stay enabled there, so a keystroke makes no card and loads no preview again.
/// A search that finds nothing in the open category but something in others says so and offers those
/// (<see cref="otherCategoryButtons"/>); a tap on one opens its tab, the search kept.
/// </summary>
public sealed class ItemsListPresenter : Behaviour
{
    public const string SearchLog = "Some search here";

    // canvas units from the middle of the no-match text down to the first offer's, and on to the next
    private const float FirstOfferOffset = 150f;
    private const float OfferSpacing = 120f;

    public RectTransform? root;
    public GameObject? rowExample;
    public ItemCardPresenter? cardExample;
    public InputField? searchField;

    /// <summary>Holds the cards a search leaves out.</summary>
    public RectTransform? hiddenRoot;

    /// <summary>Reads <see cref="NoMatchMessage"/> while a search finds nothing.</summary>
    public Text? noMatchText;

    /// <summary>Under <see cref="noMatchText"/>: what to try when no other category has a match either.</summary>
    public Text? noMatchHint;

    /// <summary>Under <see cref="noMatchText"/>, one per category in tab order, stacked as they are offered.</summary>
    public List<OtherCategoryButton> otherCategoryButtons = [];

    /// <summary>The tabs that show what a search finds in each category.</summary>
    public CategoryListPresenter? categoryList;

    /// <summary>The "Add a piece…" card, in the first slot of the "My pieces" tab whatever is searched.</summary>
    [Kavrin.App.Scenes.Optional]
    public GameObject? leadCard;

    /// <summary>Brings in and removes the user's own pieces.</summary>
    [Kavrin.App.Scenes.Optional]
    public MyPiecesSheet? piecesSheet;

    private readonly List<GameObject> _rows = [];
    private readonly List<ItemCardPresenter> _cards = [];
    private readonly List<SearchName> _names = [];
    private readonly List<ItemCardPresenter> _shown = [];
    private readonly SearchQuery _query = new(); // outlives fills, so a category change keeps the search
    private ScrollList? _list;

    /// <summary>Raised with the ItemID of the card tapped.</summary>
    public event Action<string>? ItemSelect;

    /// <summary>Raised with the ItemID of an own piece whose "×" was tapped.</summary>
    public event Action<string>? PieceRemove;

    /// <summary>Whether the lead card takes the first slot: it does in the "My pieces" tab.</summary>
    public bool ShowsLeadCard => leadCard != null && categoryList != null && categoryList.SelectedCategory == FurnitureCategory.MyPieces;

    /// <summary>The cards of the last fill, in table order, also those a search leaves out.</summary>
    public IReadOnlyList<ItemCardPresenter> Cards => _cards;

    /// <summary>The cards the search keeps, in table order.</summary>
    public IReadOnlyList<ItemCardPresenter> ShownCards => _shown;

    /// <summary>What <see cref="noMatchText"/> reads for a search that finds nothing.</summary>
    public static string NoMatchMessage(string query) => $"No pieces match \"{query.Trim()}\"";

    /// <summary>What <see cref="noMatchText"/> reads when <paramref name="open"/> has no match but the others listed do ("No beds match "ch" — 3 in Chairs").</summary>
    public static string NoMatchMessage(FurnitureCategory open, string query, IEnumerable<(FurnitureCategory Category, int Matches)> elsewhere) =>
        $"No {CategoryCaptions.Of(open).ToLowerInvariant()} match \"{query.Trim()}\" — "
        + string.Join(", ", elsewhere.Select(e => $"{e.Matches} in {CategoryCaptions.Of(e.Category)}"));

    /// <summary>Rebuilds the table: one card per group, filtered by the search typed so far.</summary>
    public void FillTable(List<ColorGroupedFurniture> itemColorGroups)
    {
        Clear();
        if (itemColorGroups.Count > 0 && (root == null || rowExample == null || cardExample == null))
        {
            Log.Error($"The card table \"{Name}\" lacks its root, its row template or its card template");
            return;
        }

        var lead = ShowsLeadCard ? 1 : 0;
        if (lead > 0 && rowExample != null && root != null)
        {
            _rows.Add(UITemplate.Instantiate(rowExample, root.Transform, "row1"));
        }

        for (var i = 0; i < itemColorGroups.Count; i++)
        {
            var slot = i + lead;
            if (slot % 2 == 0)
            {
                _rows.Add(UITemplate.Instantiate(rowExample!, root!.Transform, "row" + (slot / 2 + 1)));
            }

            // made switched off in its home slot; showing it starts its preview
            var card = UITemplate.Instantiate(cardExample!.GameObject, Slot(_rows[^1], slot % 2), ItemCardPresenter.NamePrefix);
            var presenter = card.GetComponent<ItemCardPresenter>()!;
            var group = itemColorGroups[i];
            presenter.FillInfo(group.Key ?? "", [.. group.Entities]);
            presenter.ItemChoose += ItemChoose;
            presenter.RemoveChoose += RemoveChoose;
            _cards.Add(presenter);
            _names.Add(new SearchName(group.Key));
        }

        ApplySearch();
    }

    /// <summary>Removes every row and card.</summary>
    public void Clear()
    {
        // the lead card outlives the rows it sits in
        if (leadCard != null && root != null)
        {
            leadCard.SetActive(false);
            leadCard.Transform.SetParent(root.Transform, worldPositionStays: false);
        }

        foreach (var card in _cards)
        {
            if (card == null || card.GameObject.IsDestroyed)
            {
                continue;
            }

            card.ItemChoose -= ItemChoose;
            card.RemoveChoose -= RemoveChoose;

            // out of the layout and the preview holds at once; the objects go at the end of the frame
            card.GameObject.SetActive(false);
            Destroy(card.GameObject);
        }

        foreach (var row in _rows)
        {
            if (row != null)
            {
                row.SetActive(false);
                Destroy(row);
            }
        }

        _cards.Clear();
        _names.Clear();
        _shown.Clear();
        _rows.Clear();
    }

    /// <summary>Typing in the search field comes here: the change is logged and the table filtered.</summary>
    public void SearchItem(string request)
    {
        Log.Info(SearchLog);
        _query.Set(request);
        ApplySearch();
    }

    public void ItemChoose(string id) => ItemSelect?.Invoke(id);

    private void RemoveChoose(string id) => PieceRemove?.Invoke(id);

    protected override void OnEnable()
    {
        if (searchField != null)
        {
            searchField.OnValueChanged += SearchItem;
        }

        foreach (var offer in otherCategoryButtons)
        {
            offer.CategoryChoose += OpenOtherCategory;
        }
    }

    protected override void OnDisable()
    {
        if (searchField != null)
        {
            searchField.OnValueChanged -= SearchItem;
        }

        foreach (var offer in otherCategoryButtons)
        {
            offer.CategoryChoose -= OpenOtherCategory;
        }
    }

    // the query outlives the fill that the change of tab makes, so the new table is filtered by it
    private void OpenOtherCategory(FurnitureCategory category) => categoryList?.CategoryChoose(category);

    private static Transform Slot(GameObject row, int index)
    {
        var slots = row.Transform.Children;
        return slots.Count > index ? slots[index] : row.Transform;
    }

    // the kept cards fill the slots from the top in table order; rows left empty are switched off
    private void ApplySearch()
    {
        _shown.Clear();
        for (var i = 0; i < _cards.Count; i++)
        {
            if (_query.Matches(_names[i]))
            {
                _shown.Add(_cards[i]);
            }
            else
            {
                Hide(_cards[i]);
            }
        }

        // rows are switched on before cards move in, and off after they left, so no shown card is switched off on the way
        var lead = ShowsLeadCard && _rows.Count > 0 ? 1 : 0;
        var rowsNeeded = (_shown.Count + lead + 1) / 2;
        for (var r = 0; r < rowsNeeded; r++)
        {
            _rows[r].SetActive(true);
        }

        if (lead > 0)
        {
            leadCard!.Transform.SetParent(Slot(_rows[0], 0), worldPositionStays: false);
            leadCard.SetActive(true);
        }

        for (var k = 0; k < _shown.Count; k++)
        {
            var card = _shown[k].GameObject;
            var slot = k + lead;
            card.Transform.SetParent(Slot(_rows[slot / 2], slot % 2), worldPositionStays: false);
            card.SetActive(true);
        }

        for (var r = rowsNeeded; r < _rows.Count; r++)
        {
            _rows[r].SetActive(false);
        }

        categoryList?.ShowMatches(_query);
        ShowNoMatch(!_query.IsEmpty && _shown.Count == 0);

        // a filtered table is read from its top
        _list ??= root?.GetComponentInParent<ScrollList>();
        if (_list != null)
        {
            _list.ScrollOffset = 0f;
        }
    }

    private void Hide(ItemCardPresenter card)
    {
        if (hiddenRoot != null)
        {
            card.Transform.SetParent(hiddenRoot.Transform, worldPositionStays: false);
            return;
        }

        // without a place to wait in, a left-out card is switched off and gives its preview back
        card.GameObject.SetActive(false);
    }

    private void ShowNoMatch(bool show)
    {
        if (noMatchText == null)
        {
            return;
        }

        noMatchText.GameObject.SetActive(show);
        if (!show)
        {
            return;
        }

        // the other categories where the query finds pieces, in tab order
        var open = categoryList?.SelectedCategory;
        var elsewhere = new List<(FurnitureCategory Category, int Matches)>();
        if (categoryList != null)
        {
            foreach (var category in categoryList.Categories)
            {
                if (category != open && categoryList.MatchCount(category) is var matches and > 0)
                {
                    elsewhere.Add((category, matches));
                }
            }
        }

        noMatchText.Value = open is { } shownCategory && elsewhere.Count > 0 ? NoMatchMessage(shownCategory, _query.Text, elsewhere) : NoMatchMessage(_query.Text);
        noMatchHint?.GameObject.SetActive(elsewhere.Count == 0);

        var offered = 0;
        foreach (var offer in otherCategoryButtons)
        {
            var matches = offer.type != open ? categoryList?.MatchCount(offer.type) ?? 0 : 0;
            offer.Show(matches > 0 ? matches : null);
            if (matches > 0 && offer.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(0f, -FirstOfferOffset - (offered++ * OfferSpacing));
            }
        }
    }
}
