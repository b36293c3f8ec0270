using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Beside the selected opening, in the plan: the lengths of its wall's inner face on each side of it
/// (<c>openingSegment[0]</c> from the wall's first corner, <c>openingSegment[2]</c> to its second) and its own
/// width (<c>openingSegment[1]</c>), in the user's units, one row further into the room than the wall's own label.
/// A text is made only when its number or the units change, so an idle frame allocates nothing.
/// </summary>
public sealed class OpeningSegmentLabels : Behaviour
{
    public const int Count = 3;
    public const float PillHeight = 52f;
    public const float PillWidth = 170f;

    public RoomOpenings? openings;
    public OpeningViews? views;

    /// <summary>The plan camera the labels are placed through.</summary>
    public Camera? viewCamera;

    public float wallWidth = RoomWallsBuilder.WallWidth;
    public float wallHeight = RoomWallsBuilder.WallHeight;

    private readonly Text[] _texts = new Text[Count];
    private readonly WorldLabel[] _labels = new WorldLabel[Count];
    private readonly Transform[] _anchors = new Transform[Count];
    private readonly double[] _shown = [double.NaN, double.NaN, double.NaN];
    private readonly double[] _lengths = new double[Count];
    private LengthUnits _shownUnits;
    private UnitsSetting? _units;
    private bool _visible = true;

    /// <summary>The texts <c>openingSegment[i]</c>, for the builder and tests.</summary>
    public IReadOnlyList<Text> Texts => _texts;

    /// <summary>Makes the three labels under <paramref name="parent"/> (the plan-only UI), hidden.</summary>
    public void Build(Component parent)
    {
        for (var i = 0; i < Count; i++)
        {
            var root = UIFactory.CreateRect(parent, $"openingSegmentLabel[{i}]", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);
            var line = UIFactory.AddImage(root, $"openingSegmentLine[{i}]", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, 3f), Palette.Teal);
            line.RaycastTarget = false;
            var pill = UIFactory.AddImage(root, $"openingSegmentBackground[{i}]", AnchorPreset.Center, Vector2.Zero, new Vector2(PillWidth, PillHeight), Palette.Card, PillHeight / 2f);
            pill.Outline = new Outline(Palette.Teal, 2f);
            pill.RaycastTarget = false;
            var text = UIFactory.AddText(pill, $"openingSegment[{i}]", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 28f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
            text.WordWrap = false;
            text.RaycastTarget = false;

            var anchor = new GameObject(World, "");
            anchor.Transform.SetParent(Transform, worldPositionStays: false);
            var label = root.GameObject.AddComponent<WorldLabel>();
            label.anchor = anchor.Transform;
            label.viewCamera = viewCamera;
            label.followDirection = true;
            label.span = line.RectTransform;

            // the wall's own label takes the first row into the room; these take the second
            label.offset = 60f + 8f + (PillHeight / 2f) + 12f;
            _texts[i] = text;
            _labels[i] = label;
            _anchors[i] = anchor.Transform;
        }

        Show(false);
    }

    protected override void LateUpdate()
    {
        var plan = MainCameraMover.Instance is not { } mover || mover.CurrentMode == CameraMode.Plan;
        var index = openings is { Selected: >= 0 } chosen && plan && views is { TakesTouch: true } ? chosen.Selected : -1;
        if (index < 0 || !Measure(index))
        {
            Show(false);
            return;
        }

        _units ??= UnitsSetting.Of(World);
        var units = _units.Current;
        for (var i = 0; i < Count; i++)
        {
            // to the millimetre, as the format shows it: a slide that moves less makes no new text
            var centimetres = Math.Round(_lengths[i], 1);
            if (centimetres != _shown[i] || units != _shownUnits)
            {
                _shown[i] = centimetres;
                _texts[i].Value = LengthFormat.Length(centimetres, units);
            }
        }

        _shownUnits = units;
        Show(true);
    }

    // the three stretches of the wall's inner face, their anchors at their middles at the wall tops
    private bool Measure(int index)
    {
        var outline = openings!.outline;
        var opening = openings.Current[index];
        if (outline is null || (uint)opening.Wall >= (uint)outline.Points.Count || !openings.Fits(index))
        {
            return false;
        }

        var points = outline.Points;
        var a = points[opening.Wall].Position;
        var b = points[(opening.Wall + 1) % points.Count].Position;
        var along = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var length = along.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        along /= length;
        var half = OpeningKinds.Of(opening.ItemID).Width / 2f;
        var middle = openings.ShownOffset(index);
        var inset = wallWidth / 2f;
        Span<float> ends = [inset, middle - half, middle + half, length - inset];
        var top = new Vector3(0f, wallHeight, 0f);

        // inside the room, as the wall's own label is
        var twiceArea = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            var q = points[(i + 1) % points.Count].Position;
            twiceArea += (p.X * q.Z) - (q.X * p.Z);
        }

        for (var i = 0; i < Count; i++)
        {
            var span = MathF.Max(0f, ends[i + 1] - ends[i]);
            _lengths[i] = span * 100d;
            _anchors[i].Position = a + (along * ((ends[i] + ends[i + 1]) / 2f)) + top;
            _labels[i].direction = along;
            _labels[i].spanLength = span;
            _labels[i].flip = twiceArea < 0f;
        }

        return true;
    }

    private void Show(bool visible)
    {
        if (visible == _visible)
        {
            return;
        }

        _visible = visible;
        foreach (var label in _labels)
        {
            label?.GameObject.SetActive(visible);
        }
    }
}
