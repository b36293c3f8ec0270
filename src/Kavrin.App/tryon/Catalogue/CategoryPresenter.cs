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
/// </summary>
public sealed class CategoryPresenter : Behaviour
{
    public FurnitureCategory type;
    public Texture? selectedSprite;
    public Texture? idleSprite;
    public Image? icon;
    public Text? label;

    [Inject]
    private GlobalConfig _globalConfig = null!;

    private Image? _image;
    private Button? _button;
    private List<Image> _iconParts = [];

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
