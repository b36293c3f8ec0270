using System.Numerics;
using AR;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Models;

namespace Base;

/// <summary>
/// The outside size of the piece being aimed or moved, on a small bar where the placement message shows (just
/// above it while the message is up), in the units of the settings. The piece is measured once when it comes in;
/// the text is made only when the piece or the units change, so a frame of aiming allocates nothing.
/// </summary>
public sealed class PieceSizeBar : Behaviour
{
    public const string TextName = "pieceSize";

    // the message's card stands at 370 and is 124 high; alone the size takes its place, with it the size sits on top
    private static readonly Vector2 AloneAt = new(-70f, 370f);
    private static readonly Vector2 AboveMessageAt = new(-70f, 478f);

    public GameObject? panel;
    public Text? pieceSize;

    private ARObjectPlacement? _placement;
    private GameObject? _messagePanel;
    private RectTransform? _rect;
    private UnitsSetting? _units;
    private object? _shownFor;
    private LengthUnits _shownUnits;

    /// <summary>A pill at the bottom of <paramref name="parent"/>, above the placement message and the bottom bar's buttons.</summary>
    public static PieceSizeBar Build(RectTransform parent)
    {
        var card = UIFactory.AddImage(parent, "pieceSizeBar", AnchorPreset.BottomCenter, AboveMessageAt, new Vector2(600f, 72f), new Color(Palette.Ink.R, Palette.Ink.G, Palette.Ink.B, 0.82f), 36f);
        card.RaycastTarget = false;
        var text = UIFactory.AddText(card, TextName, "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-32f, 0f), 34f, TextAnchor.MiddleCenter, Palette.Card);
        text.RaycastTarget = false;
        card.GameObject.SetActive(false);
        var bar = parent.GameObject.AddComponent<PieceSizeBar>();
        bar.panel = card.GameObject;
        bar.pieceSize = text;
        return bar;
    }

    protected override void Start()
    {
        _placement = World.FindObjectOfType<ARObjectPlacement>();
        _messagePanel = World.FindObjectOfType<AR.UI.SurfaceGradientController>()?.messagePanel;
        _rect = panel?.GetComponent<RectTransform>();
        _units = UnitsSetting.Of(World);
    }

    // after the placement's update, so a piece taken up or put down this frame shows or hides this frame
    protected override void LateUpdate()
    {
        var piece = _placement is { IsPlacing: true } placement ? placement.CurrentARObject : null;
        var units = _units?.Current ?? LengthUnits.Metric;
        if (_rect is { } rect)
        {
            var at = _messagePanel != null && _messagePanel.ActiveInHierarchy ? AboveMessageAt : AloneAt;
            if (rect.AnchoredPosition != at)
            {
                rect.AnchoredPosition = at;
            }
        }

        if (ReferenceEquals(piece, _shownFor) && units == _shownUnits)
        {
            return;
        }

        _shownFor = piece;
        _shownUnits = units;
        var size = piece is { Appearance: { } appearance, InstanceTransform: { } root } ? PieceMeasure.Of(appearance, root) : null;
        if (size is { } known && pieceSize != null)
        {
            pieceSize.Value = known.Text(units);
        }

        if (panel != null && panel.ActiveSelf != size.HasValue)
        {
            panel.SetActive(size.HasValue);
        }
    }
}
