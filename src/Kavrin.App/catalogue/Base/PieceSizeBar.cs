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
/// The outside size of the piece being aimed or moved, on a small bar above the placement message, in the
/// units of the settings. The piece is measured once when it comes in; the text is made only when the piece
/// or the units change, so a frame of aiming allocates nothing.
/// </summary>
public sealed class PieceSizeBar : Behaviour
{
    public const string TextName = "pieceSize";

    public GameObject? panel;
    public Text? pieceSize;

    private ARObjectPlacement? _placement;
    private UnitsSetting? _units;
    private object? _shownFor;
    private LengthUnits _shownUnits;

    /// <summary>A pill at the bottom of <paramref name="parent"/>, above the placement message and the bottom bar's buttons.</summary>
    public static PieceSizeBar Build(RectTransform parent)
    {
        var card = UIFactory.AddImage(parent, "pieceSizeBar", AnchorPreset.BottomCenter, new Vector2(-70f, 478f), new Vector2(600f, 72f), new Color(Palette.Ink.R, Palette.Ink.G, Palette.Ink.B, 0.82f), 36f);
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
        _units = UnitsSetting.Of(World);
    }

    // after the placement's update, so a piece taken up or put down this frame shows or hides this frame
    protected override void LateUpdate()
    {
        var piece = _placement is { IsPlacing: true } placement ? placement.CurrentARObject : null;
        var units = _units?.Current ?? LengthUnits.Metric;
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
