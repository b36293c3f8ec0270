using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The palette of the piece being placed: an open button, a close button and one tappable dot per colour
/// name. Open shows the dots, Close puts them away; a tap on a dot reports its colour and leaves the palette
/// open. The dots stay wired while they exist, so they report again after the palette is closed and opened.
/// With a <see cref="collapsedWidth"/> the palette's rect is that wide when closed and grows by
/// <see cref="ItemCardColorsPallet.dotSpacing"/> per dot when open.
/// </summary>
public sealed class InteractColorsPalletPresenter : ItemCardColorsPallet
{
    public GameObject? openButtonObject;
    public GameObject? closeButtonObject;

    /// <summary>Canvas units; 0 leaves the palette's width alone.</summary>
    public float collapsedWidth;

    private Button? _openButton;
    private Button? _closeButton;

    /// <summary>True when opened, false when closed.</summary>
    public event Action<bool>? PanelOpenState;

    /// <summary>Raised with the colour name of the dot tapped.</summary>
    public event Action<string>? ColorSelect;

    public bool IsOpen { get; private set; }

    /// <summary>Replaces the dots by one tappable dot per colour name; an open palette shows them at once, a closed one on its next opening.</summary>
    public override void FillColors(List<string> samples)
    {
        Clear();
        InstantiatedColors ??= [];
        foreach (var sample in samples)
        {
            if (NewDot("colorDot:" + sample) is not { } dot)
            {
                break;
            }

            if (dot.GetComponent<InteractColorPresenter>() is { } presenter)
            {
                presenter.RegisterColorID(sample);
                presenter.ColorChoose += OnColorChoose;
            }
            else
            {
                Log.Error($"The colour dot \"{dot.Name}\" has no {nameof(InteractColorPresenter)}, so it reports nothing");
            }

            InstantiatedColors.Add(dot);
            Paint(dot, sample);
            dot.SetActive(IsOpen);
        }

        FitWidth();
    }

    public void Open()
    {
        SetObjectActive(closeButtonObject, true);
        SetObjectActive(openButtonObject, false);
        SetDotsActive(true);
        IsOpen = true;
        FitWidth();
        PanelOpenState?.Invoke(true);
    }

    public void Close()
    {
        SetDotsActive(false);
        SetObjectActive(openButtonObject, true);
        SetObjectActive(closeButtonObject, false);
        IsOpen = false;
        FitWidth();
        PanelOpenState?.Invoke(false);
    }

    public void OnColorChoose(string s) => ColorSelect?.Invoke(s);

    protected override void CopySettings(ItemCardColorsPallet template, TemplateMap map)
    {
        base.CopySettings(template, map);
        var palette = (InteractColorsPalletPresenter)template;
        openButtonObject = map.Of(palette.openButtonObject);
        closeButtonObject = map.Of(palette.closeButtonObject);
        collapsedWidth = palette.collapsedWidth;
    }

    protected override void Awake()
    {
        base.Awake();
        if (closeButtonObject != null)
        {
            _closeButton = closeButtonObject.GetComponent<Button>();
            closeButtonObject.SetActive(false);
        }

        if (openButtonObject != null)
        {
            _openButton = openButtonObject.GetComponent<Button>();
        }

        FitWidth();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _openButton?.OnClick.AddListener(Open);
        _closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        Clear();
        _closeButton?.OnClick.RemoveAllListeners();
        _openButton?.OnClick.RemoveAllListeners();
    }

    protected override void RemoveDot(GameObject dot)
    {
        if (dot.GetComponent<InteractColorPresenter>() is { } presenter)
        {
            presenter.ColorChoose -= OnColorChoose;
        }

        base.RemoveDot(dot);
    }

    private void SetDotsActive(bool active)
    {
        if (InstantiatedColors is null)
        {
            return;
        }

        foreach (var dot in InstantiatedColors)
        {
            SetObjectActive(dot, active);
        }
    }

    private void FitWidth()
    {
        if (collapsedWidth <= 0f || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var shown = IsOpen ? InstantiatedColors?.Count ?? 0 : 0;
        rect.SizeDelta = rect.SizeDelta with { X = collapsedWidth + shown * dotSpacing };
    }

    private static void SetObjectActive(GameObject? target, bool active)
    {
        if (target != null)
        {
            target.SetActive(active);
        }
    }
}
