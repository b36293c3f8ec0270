using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;
using Models;
using Tools;

namespace Module1;

/// <summary>
/// One catalogue card: the item's name, its colour dots and a preview picture loaded by asset address and
/// faded in. A tap reports the ItemID of the first colour. The card holds its preview while it is enabled;
/// a preview that arrives for a card already disabled or destroyed is handed back at once.
/// </summary>
public sealed class ItemCardPresenter : Behaviour, ITemplatePart
{
    public const string NamePrefix = "itemCard:";
    public const string SizeName = "cardSize";
    public const string RemovePrefix = "removePiece:";
    public const float FadeSeconds = 0.25f;

    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    public RawImage? picture;
    public Text? title;

    /// <summary>The piece's outside size in the settings' units; empty while it is not known.</summary>
    public Text? cardSize;
    public ItemCardColorsPallet? itemCardColorsPallet;

    /// <summary>The "×" that removes an own piece; shown only on those cards.</summary>
    [Kavrin.App.Scenes.Optional]
    public Button? removeButton;

    private Button? _button;
    private string _itemID = "";
    private string _rawTextureID = "";
    private Furniture? _previewRecord;
    private readonly List<Furniture> _colours = [];
    private bool _sizeShown;
    private int _fill;
    private bool _loading;

    /// <summary>Raised with the card's ItemID on a tap.</summary>
    public event Action<string>? ItemChoose;

    /// <summary>Raised with the card's ItemID when its "×" is tapped (own pieces only).</summary>
    public event Action<string>? RemoveChoose;

    /// <summary>The name shown on the card.</summary>
    public string ItemName { get; set; } = "";

    /// <summary>The ItemID a tap reports: the first colour's.</summary>
    public string ItemID => _itemID;

    /// <summary>The asset address of the preview shown; empty while none is.</summary>
    public string PreviewAddress => _rawTextureID;

    /// <summary>A preview asked for by the last fill is still on its way.</summary>
    public bool IsLoadingPreview => _loading;

    /// <summary>Fills the card with the colours of one item; the preview loads afterwards, this returns at once.</summary>
    public void FillInfo(string name, List<Furniture> furnitures)
    {
        ItemName = name;
        _itemID = furnitures.Count > 0 ? furnitures[0].ItemID : "";
        GameObject.Name = NamePrefix + _itemID;
        if (removeButton != null)
        {
            removeButton.GameObject.Name = RemovePrefix + _itemID;
            removeButton.GameObject.SetActive(furnitures.Count > 0 && furnitures[0].Category == Models.Enums.FurnitureCategory.MyPieces);
        }

        if (title != null)
        {
            title.Value = name;
        }

        _colours.Clear();
        _colours.AddRange(furnitures);
        ShowSize();

        if (itemCardColorsPallet != null)
        {
            var samples = new List<string>(furnitures.Count);
            foreach (var furniture in furnitures)
            {
                samples.Add(furniture.ColorID ?? "");
            }

            itemCardColorsPallet.FillColors(samples);
        }

        DropPreview();
        _fill++;
        _loading = false;
        _previewRecord = furnitures.Count > 0 ? furnitures[0] : null;
        if (_previewRecord is null)
        {
            Log.Warning($"The card \"{name}\" has no colours, so it shows no preview");
        }
        else if (IsActiveAndEnabled)
        {
            _ = LoadPreview(_previewRecord, _fill);
        }
    }

    void ITemplatePart.CopyFrom(Component template, TemplateMap map)
    {
        var card = (ItemCardPresenter)template;
        picture = map.Of(card.picture);
        title = map.Of(card.title);
        cardSize = map.Of(card.cardSize);
        itemCardColorsPallet = map.Of(card.itemCardColorsPallet);
        removeButton = card.removeButton is null ? null : map.Of(card.removeButton);
        Enabled = card.Enabled;
    }

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        _button?.OnClick.AddListener(Choose);
        removeButton?.OnClick.AddListener(ChooseRemove);

        // a card shown again after it handed its preview back loads it anew
        if (_previewRecord is not null && _rawTextureID.Length == 0 && !_loading)
        {
            _ = LoadPreview(_previewRecord, _fill);
        }
    }

    protected override void OnDisable()
    {
        _button?.OnClick.RemoveAllListeners();
        removeButton?.OnClick.RemoveListener(ChooseRemove);
        DropPreview();
    }

    // a catalogue that gives no size learns it from the model the first time the piece is loaded; the card
    // already on screen shows it then, so it looks until it has one (a few records, no allocation)
    protected override void Update()
    {
        if (!_sizeShown && FirstSize(_colours) is not null)
        {
            ShowSize();
        }
    }

    private void ShowSize()
    {
        if (cardSize == null)
        {
            return;
        }

        cardSize.Value = SizeText(_colours, UnitsSetting.Of(World).Current);
        _sizeShown = cardSize.Value.Length > 0;
    }

    private static PieceSize? FirstSize(List<Furniture> furnitures)
    {
        foreach (var furniture in furnitures)
        {
            if (furniture.Size is { } size)
            {
                return size;
            }
        }

        return null;
    }

    /// <summary>The size of the first colour that has one (the colours of a piece share its model), else empty.</summary>
    internal static string SizeText(List<Furniture> furnitures, LengthUnits units) => FirstSize(furnitures)?.Text(units) ?? "";

    private void Choose() => ItemChoose?.Invoke(_itemID);

    private void ChooseRemove() => RemoveChoose?.Invoke(_itemID);

    private async Task LoadPreview(Furniture record, int fill)
    {
        var world = World;
        string? asked = null;
        _loading = true;
        try
        {
            // the loader's first use costs a module's first frames several milliseconds, and a table is filled in
            // a busy frame (the configs arriving): the previews start in the next one
            await world.SynchronizationContext.NextFrame();
            if (world.SynchronizationContext.IsClosed || !Wanted(fill))
            {
                return;
            }

            if (!await AddressablesLoader.AddressableResourceExists(record.PreviewBase, typeof(Texture2D)))
            {
                // an own piece brought in where nothing could draw its preview shows the paper placeholder
                if (record.Category == Models.Enums.FurnitureCategory.MyPieces)
                {
                    return;
                }

                // some previews are packaged with a lower-case "render"; the record keeps the name that exists
                record.PreviewBase = record.PreviewBase.Replace("Render", "render", StringComparison.Ordinal);
            }

            if (!Wanted(fill))
            {
                return;
            }

            asked = record.PreviewBase;
            PreviewHolds.Take(world, asked);
            var texture = await AddressablesLoader.GetTextureById(asked, static _ => { });
            if (!Wanted(fill))
            {
                return;
            }

            _rawTextureID = asked;
            asked = null;
            Show(texture);
        }
        catch (OperationCanceledException) when (world.SynchronizationContext.IsClosed || IsDestroyed || !Wanted(fill))
        {
            // the card went away (a new fill, the panel or the app closing) and handed its load back: nothing failed
        }
        catch (Exception e)
        {
            Log.Error($"The preview of \"{ItemName}\" could not be shown: {e.Message}");
        }
        finally
        {
            if (fill == _fill)
            {
                _loading = false;
            }

            // asked for and not shown: nobody else hands it back
            if (asked is not null)
            {
                PreviewHolds.Give(world, asked);
            }
        }
    }

    private bool Wanted(int fill) => fill == _fill && IsActiveAndEnabled;

    private void Show(Texture2D texture)
    {
        if (picture == null)
        {
            return;
        }

        var shown = picture;
        shown.KillTweens();
        shown.Texture = texture;
        shown.Color = Transparent;
        TweenExtensions.Linked(shown, World.Tweens.To(() => shown.Color.A, a => shown.Color = shown.Color with { A = a }, 1f, FadeSeconds));
    }

    private void DropPreview()
    {
        if (_rawTextureID.Length > 0)
        {
            PreviewHolds.Give(World, _rawTextureID);
            _rawTextureID = "";
        }

        if (picture != null)
        {
            picture.KillTweens();
            picture.Texture = null;
            picture.Color = Transparent;
        }
    }
}
