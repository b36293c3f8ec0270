using System.Globalization;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Scriptables;
using static Models.Enums;

namespace Module1;

/// <summary>
/// One category tab: a background, an icon and a caption. A tap reports the tab's category. Selected, it
/// shows <see cref="selectedSprite"/> with caption and icon in the configured base colour; idle,
/// <see cref="idleSprite"/> in the accent colour. The icon's drawn parts below it take its colour too.
/// While a search is typed, <see cref="countBadge"/> shows how many of the tab's pieces it finds.
/// </summary>
public sealed class CategoryPresenter : Behaviour
{
    public FurnitureCategory type;
    public Texture? selectedSprite;
    public Texture? idleSprite;
    public Image? icon;
    public Text? label;
    public Image? countBadge;
    public Text? count;

    [Inject]
    private GlobalConfig _globalConfig = null!;

    private Image? _image;
    private Button? _button;
    private List<Image> _iconParts = [];
    private int _shownCount = -1;

    /// <summary>Raised with <see cref="type"/> on a tap.</summary>
    public event Action<FurnitureCategory>? CategoryChoose;

    public FurnitureCategory CategoryType => type;

    /// <summary>Shows the tab as selected (true) or idle (false).</summary>
    public void SetActive(bool state)
    {
        if (_image != null)
        {
            _image.Texture = state ? selectedSprite : idleSprite;
        }

        // a tab built outside a scene gets no configuration; it keeps its colours then
        if (_globalConfig is null)
        {
            return;
        }

        var colour = state ? _globalConfig.BaseColor : _globalConfig.AccentColor;
        if (label != null)
        {
            label.Color = colour;
        }

        foreach (var part in _iconParts)
        {
            part.Color = colour;
        }
    }

    /// <summary>Shows how many pieces of the tab a search finds; null hides the count.</summary>
    public void ShowCount(int? matches)
    {
        var shown = matches ?? -1;
        if (countBadge == null || shown == _shownCount)
        {
            return;
        }

        _shownCount = shown;
        countBadge.GameObject.SetActive(shown >= 0);
        if (shown < 0)
        {
            return;
        }

        // a tab that finds nothing says so quietly
        countBadge.Color = shown > 0 ? _globalConfig?.BaseColor ?? Palette.Teal : Palette.Line;
        if (count != null)
        {
            count.Value = shown.ToString(CultureInfo.InvariantCulture);
            count.Color = shown > 0 ? Palette.Card : Palette.InkSoft;
        }
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _button = GetComponent<Button>();
        if (icon != null)
        {
            _iconParts = icon.GetComponentsInChildren<Image>(includeInactive: true);
        }
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(Choose);

    protected override void OnDisable() => _button?.OnClick.RemoveAllListeners();

    private void Choose() => CategoryChoose?.Invoke(type);
}
