using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using static Models.Enums;

namespace Module1;

/// <summary>
/// Offered under a search that finds nothing in the open category: another category where it finds pieces,
/// with how many. A tap reports the category.
/// </summary>
public sealed class OtherCategoryButton : Behaviour
{
    public const string NamePrefix = "otherCategoryButton:";

    public FurnitureCategory type;
    public Text? label;

    private Button? _button;

    /// <summary>Raised with <see cref="type"/> on a tap.</summary>
    public event Action<FurnitureCategory>? CategoryChoose;

    /// <summary>The button's label for <paramref name="matches"/> pieces of <paramref name="category"/>.</summary>
    public static string Caption(FurnitureCategory category, int matches) => $"Show {matches} in {CategoryCaptions.Of(category)}";

    /// <summary>Shows the offer with its count, or hides it for null.</summary>
    public void Show(int? matches)
    {
        GameObject.SetActive(matches is not null);
        if (matches is { } count && label != null)
        {
            label.Value = Caption(type, count);
        }
    }

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable() => _button?.OnClick.AddListener(Choose);

    protected override void OnDisable() => _button?.OnClick.RemoveListener(Choose);

    private void Choose() => CategoryChoose?.Invoke(type);
}
