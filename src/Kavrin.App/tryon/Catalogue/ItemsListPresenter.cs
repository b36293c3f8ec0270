using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Models;

namespace Module1;

/// <summary>
/// The table of catalogue cards, two to a row, in the order of the groups it is given. Rows are copies of
/// <see cref="rowExample"/> under <see cref="root"/>; a row's first and second child are its card slots
/// (a row without children holds its cards itself). Cards are copies of <see cref="cardExample"/>.
/// A tap on a card is reported as <see cref="ItemSelect"/>.
/// </summary>
public sealed class ItemsListPresenter : Behaviour
{
    public const string SearchLog = "Some search here";

    public RectTransform? root;
    public GameObject? rowExample;
    public ItemCardPresenter? cardExample;
    public InputField? searchField;

    private List<GameObject>? _instantiatedObjects;
    private List<ItemCardPresenter>? _itemCardPresenters;

    /// <summary>Raised with the ItemID of the card tapped.</summary>
    public event Action<string>? ItemSelect;

    /// <summary>The cards of the last fill, in table order.</summary>
    public IReadOnlyList<ItemCardPresenter> Cards => _itemCardPresenters ?? (IReadOnlyList<ItemCardPresenter>)[];

    /// <summary>Rebuilds the table: one card per group.</summary>
    public void FillTable(List<ColorGroupedFurniture> itemColorGroups)
    {
        Clear();
        if (itemColorGroups.Count == 0)
        {
            return;
        }

        if (root == null || rowExample == null || cardExample == null)
        {
            Log.Error($"The card table \"{Name}\" lacks its root, its row template or its card template");
            return;
        }

        GameObject? row = null;
        for (var i = 1; i <= itemColorGroups.Count; i++)
        {
            if (i % 2 == 1)
            {
                row = UITemplate.Instantiate(rowExample, root.Transform, "row" + ((i + 1) / 2));
                _instantiatedObjects!.Add(row);
                row.SetActive(true);
            }

            var card = UITemplate.Instantiate(cardExample.GameObject, Slot(row!, (i - 1) % 2), ItemCardPresenter.NamePrefix);
            _instantiatedObjects!.Add(card);
            card.SetActive(true);
            var presenter = card.GetComponent<ItemCardPresenter>()!;
            var group = itemColorGroups[i - 1];
            presenter.FillInfo(group.Key ?? "", [.. group.Entities]);
            presenter.ItemChoose += ItemChoose;
            _itemCardPresenters!.Add(presenter);
        }

        // a new table is read from its top
        if (root.GetComponentInParent<ScrollList>() is { } list)
        {
            list.ScrollOffset = 0f;
        }
    }

    /// <summary>Removes every row and card.</summary>
    public void Clear()
    {
        if (_instantiatedObjects is null)
        {
            _instantiatedObjects = [];
        }
        else
        {
            foreach (var created in _instantiatedObjects)
            {
                if (created == null)
                {
                    continue;
                }

                if (created.GetComponent<ItemCardPresenter>() is { } card)
                {
                    card.ItemChoose -= ItemChoose;
                }

                // out of the layout and the preview holds at once; the objects go at the end of the frame
                created.SetActive(false);
                Destroy(created);
            }

            _instantiatedObjects.Clear();
        }

        _itemCardPresenters ??= [];
        _itemCardPresenters.Clear();
    }

    /// <summary>Typing in the search field comes here; the table is not filtered.</summary>
    public void SearchItem(string request) => Log.Info(SearchLog);

    public void ItemChoose(string id) => ItemSelect?.Invoke(id);

    protected override void OnEnable()
    {
        if (searchField != null)
        {
            searchField.OnValueChanged += SearchItem;
        }
    }

    protected override void OnDisable()
    {
        if (searchField != null)
        {
            searchField.OnValueChanged -= SearchItem;
        }
    }

    private static Transform Slot(GameObject row, int index)
    {
        var slots = row.Transform.Children;
        return slots.Count > index ? slots[index] : row.Transform;
    }
}
