using System.Numerics;
using System.Reflection;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Kavrin.App.Settings;

/// <summary>
/// The settings page over the menu: the units of every length shown, the content store, clearing the
/// downloaded content, and the app's version and data folder. It slides in when opened and goes back with its back button or Esc.
/// </summary>
public sealed class SettingsView : Behaviour
{
    public const string CountingText = "Counting the downloaded content…";
    public const string ClearingText = "Clearing…";

    private const float SlideFrom = -80f;
    private const float FadeSeconds = 0.2f;

    /// <summary>The page's panel: off while the page is closed, so its controls are not on screen.</summary>
    public PanelGroup? page;
    public Button? unitsMetric;
    public Button? unitsImperial;
    public ContentStoreView? contentStore;
    public Button? clearContentButton;
    public Text? clearContentStatus;
    public Text? versionText;
    public Text? dataFolderText;
    public Button? backButton;

    private UnitsSetting _units = null!;
    private Action<LengthUnits>? _onUnitsChanged;
    private bool _open;
    private bool _clearing;

    public bool IsOpen => _open;

    /// <summary>Raised when the page starts to go, so what it covered can take touches again.</summary>
    public event Action? Closed;

    /// <summary>The app's informational version, without the source revision after a '+'.</summary>
    public static string AppVersion
    {
        get
        {
            var version = typeof(SettingsView).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
            var plus = version.IndexOf('+');
            return plus < 0 ? version : version[..plus];
        }
    }

    public void Open()
    {
        if (_open || page == null)
        {
            return;
        }

        _open = true;
        ShowUnits(_units.Current);
        contentStore?.Show();
        _ = DescribeContent();

        var rect = StopMoving(page);
        page.GameObject.SetActive(true);
        page.Alpha = 0f;
        page.BlocksRaycasts = true;
        page.Interactable = true;
        rect.AnchoredPosition = new Vector2(0f, SlideFrom);
        page.TweenOpacity(1f, FadeSeconds).SetEase(Ease.OutCubic);
        TweenAnchoredY(rect, 0f).SetEase(Ease.OutCubic);
    }

    public void Close()
    {
        if (!_open || page == null)
        {
            return;
        }

        _open = false;
        var group = page;

        // the menu beneath takes touches again at once, while the page fades away
        group.BlocksRaycasts = false;
        group.Interactable = false;
        TweenAnchoredY(StopMoving(group), SlideFrom).SetEase(Ease.InCubic);
        group.TweenOpacity(0f, FadeSeconds).SetEase(Ease.InCubic).OnComplete(() => group.GameObject.SetActive(false));
        Closed?.Invoke();
    }

    protected override void Awake()
    {
        _units = UnitsSetting.Of(World);
        _onUnitsChanged = ShowUnits;
        unitsMetric?.OnClick.AddListener(() => _units.Set(LengthUnits.Metric));
        unitsImperial?.OnClick.AddListener(() => _units.Set(LengthUnits.Imperial));
        clearContentButton?.OnClick.AddListener(ClearContent);
        backButton?.OnClick.AddListener(Close);
        if (versionText != null)
        {
            versionText.Value = AppVersion;
        }

        if (dataFolderText != null)
        {
            dataFolderText.Value = World.DataDirectory;
        }

        page?.GameObject.SetActive(false);
    }

    protected override void OnEnable() => _units.Changed += _onUnitsChanged;

    protected override void OnDisable() => _units.Changed -= _onUnitsChanged;

    protected override void Update()
    {
        // an Esc that ends the typing in the store's field leaves the page open
        if (_open && World.Input.GetKeyDown(Key.Escape) && contentStore?.EditEndedThisFrame != true)
        {
            Close();
        }
    }

    // the cache may hold many files: it is sized and emptied on a worker, and the page says so meanwhile
    private async Task DescribeContent()
    {
        ShowContentStatus(CountingText, Palette.InkSoft);
        var folder = World.DataDirectory;
        var text = await World.SynchronizationContext.RunOnWorker(() => DownloadCache.Describe(folder), "sizing the downloaded content");
        if (!IsDestroyed && !_clearing)
        {
            ShowContentStatus(text, Palette.InkSoft);
        }
    }

    private async void ClearContent()
    {
        if (_clearing)
        {
            return;
        }

        _clearing = true;
        if (clearContentButton != null)
        {
            clearContentButton.Interactable = false;
        }

        ShowContentStatus(ClearingText, Palette.InkSoft);
        var folder = World.DataDirectory;
        var result = await World.SynchronizationContext.RunOnWorker(() => DownloadCache.Clear(folder), "clearing the downloaded content");
        _clearing = false;
        if (IsDestroyed)
        {
            return;
        }

        if (clearContentButton != null)
        {
            clearContentButton.Interactable = true;
        }

        ShowContentStatus(result.Message, result.Succeeded ? Palette.Teal : Palette.Terracotta);
    }

    private void ShowContentStatus(string text, Color color)
    {
        if (clearContentStatus != null)
        {
            clearContentStatus.Value = text;
            clearContentStatus.Color = color;
        }
    }

    private void ShowUnits(LengthUnits units)
    {
        Highlight(unitsMetric, units == LengthUnits.Metric);
        Highlight(unitsImperial, units == LengthUnits.Imperial);
    }

    private static void Highlight(Button? button, bool chosen)
    {
        if (button == null)
        {
            return;
        }

        if (button.TargetGraphic is { } face)
        {
            face.Color = chosen ? Palette.Teal : Color.Clear;
        }

        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Color = chosen ? Palette.Card : Palette.Ink;
        }
    }

    private static RectTransform StopMoving(PanelGroup group)
    {
        var rect = group.GetComponent<RectTransform>()!;
        group.KillTweens();
        rect.KillTweens();
        return rect;
    }

    private static Tween TweenAnchoredY(RectTransform rect, float y) =>
        TweenExtensions.Linked(rect, rect.World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(rect.AnchoredPosition.X, y), FadeSeconds));
}
