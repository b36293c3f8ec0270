using System.Numerics;
using AR.Models;
using Base;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// In the plan, the piece being placed or moved shows how far each of its sides stands from the wall in front
/// of it: four dimension lines with their lengths, in the piece's own axes (front, back, left, right), so the
/// room in front of a sofa or beside a bed reads as one number whatever the piece's turn. They follow the piece
/// every frame; a text is made only when its number or the units change, so a drag allocates nothing.
/// </summary>
public sealed class WallDistances : Behaviour
{
    public const string TextName = "wallDistance";

    // the lines lie just above the floor, under the piece's outline
    private const float LineHeight = 0.02f;

    public RoomOutline? outline;
    public BaseModuleAPI? controller;

    /// <summary>One label per side, in <see cref="WallClearance"/>'s order: front, back, left, right.</summary>
    public WorldLabel[] labels = [];

    /// <summary>The lengths, named <c>wallDistance[i]</c> for scripts.</summary>
    public Text[] texts = [];

    public float wallWidth = RoomWallsBuilder.WallWidth;

    /// <summary>The floor's area label, faded while one of the lengths lies over it so both stay readable.</summary>
    [Kavrin.App.Scenes.Optional]
    public PanelGroup? areaLabel;

    private readonly SideClearance[] _sides = new SideClearance[WallClearance.Sides];
    private readonly long[] _shownNumbers = new long[WallClearance.Sides];
    private readonly bool[] _shown = new bool[WallClearance.Sides];
    private Vector2[] _corners = [];
    private UnitsSetting? _units;
    private LengthUnits _shownUnits;
    private ARObjectModel? _boxFor;
    private Bounds _box;
    private bool _hasBox;

    /// <summary>What side <paramref name="side"/> measures now; <see cref="SideClearance.None"/> while nothing shows.</summary>
    public SideClearance Clearance(int side) => _shown[side] ? _sides[side] : SideClearance.None;

    protected override void Start() => _units = UnitsSetting.Of(World);

    protected override void LateUpdate()
    {
        var piece = controller != null ? controller.PlacingObject : null;
        var inPlan = MainCameraMover.Instance is not { } mover || mover.CurrentMode == CameraMode.Plan;
        if (piece == null || !inPlan || outline == null || piece.InstanceTransform is not { } root || !Measure(piece, root, outline))
        {
            for (var i = 0; i < WallClearance.Sides; i++)
            {
                Show(i, false);
            }

            ShowArea(true);
            return;
        }

        var units = _units?.Current ?? LengthUnits.Metric;
        for (var i = 0; i < WallClearance.Sides && i < labels.Length; i++)
        {
            var side = _sides[i];
            Show(i, side.Found);
            if (!side.Found)
            {
                continue;
            }

            var label = labels[i];
            var middle = (side.From + side.To) * 0.5f;
            label.anchor!.Position = new Vector3(middle.X, LineHeight, middle.Y);
            var run = side.To - side.From;
            if (run.LengthSquared() > 1e-10f)
            {
                label.direction = new Vector3(run.X, 0f, run.Y);
            }

            label.spanLength = side.Distance;
            ShowNumber(i, side.Distance * 100.0, units);
            label.Place();
        }

        _shownUnits = units;
        ShowArea(!CoversArea());
    }

    // a piece in the middle of the room puts its lengths where the floor's area is written
    private bool CoversArea()
    {
        if (areaLabel == null)
        {
            return false;
        }

        var area = areaLabel.GetComponent<RectTransform>()!.ScreenRect;
        for (var i = 0; i < WallClearance.Sides && i < texts.Length; i++)
        {
            if (_shown[i] && texts[i].RectTransform.ScreenRect.Overlaps(area))
            {
                return true;
            }
        }

        return false;
    }

    private void ShowArea(bool shown)
    {
        var alpha = shown ? 1f : 0f;
        if (areaLabel != null && areaLabel.Alpha != alpha)
        {
            areaLabel.Alpha = alpha;
        }
    }

    private bool Measure(ARObjectModel piece, Transform root, RoomOutline room)
    {
        if (!ReferenceEquals(piece, _boxFor))
        {
            _boxFor = piece;
            var box = piece.Appearance is { } appearance ? PieceMeasure.LocalBox(appearance, root) : null;
            _hasBox = box.HasValue;
            _box = box.GetValueOrDefault();
        }

        var points = room.Points;
        if (!_hasBox || points.Count < 3)
        {
            return false;
        }

        if (_corners.Length != points.Count)
        {
            _corners = new Vector2[points.Count];
        }

        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            _corners[i] = new Vector2(p.X, p.Z);
        }

        var centre = root.TransformPoint(_box.Center);
        var forward = root.TransformDirection(Vector3.UnitZ);
        var half = _box.Extents * Vector3.Abs(root.LossyScale);
        WallClearance.Measure(_corners, wallWidth, new Vector2(centre.X, centre.Z), new Vector2(forward.X, forward.Z), half.X, half.Z, _sides);
        return true;
    }

    private void ShowNumber(int i, double centimetres, LengthUnits units)
    {
        var number = units == LengthUnits.Metric ? (long)Math.Round(centimetres, MidpointRounding.AwayFromZero) : LengthFormat.TotalInches(centimetres);
        if (i >= texts.Length || (number == _shownNumbers[i] && units == _shownUnits && texts[i].Value.Length > 0))
        {
            return;
        }

        _shownNumbers[i] = number;
        texts[i].Value = LengthFormat.Length(units == LengthUnits.Metric ? number : centimetres, units);
    }

    private void Show(int i, bool shown)
    {
        _shown[i] = shown;
        if (i < labels.Length && labels[i].GameObject.ActiveSelf != shown)
        {
            labels[i].GameObject.SetActive(shown);
        }
    }
}
