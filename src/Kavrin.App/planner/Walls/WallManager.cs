using System.Globalization;
using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// One wall of the planner's room, between the corner points <see cref="pointA"/> and <see cref="pointB"/>
/// (neighbouring walls share theirs). Every frame it rebuilds its box, dimension line and length label from
/// the points. In the plan view a tap selects it and shows its corners; a selected wall's corners follow the
/// finger across the floor, snapped by the room's <see cref="outline"/> (right angles, the other corners' x
/// and z, the grid), and the wall itself drags along its normal in grid steps, carrying both corners; Shift
/// held drags without snapping. Every press that starts a drag first records an undo step. A tap on its
/// length label opens the outline's length field.
/// </summary>
public sealed class WallManager : Behaviour
{
    public const string LockedLog = "Locked";

    // the box is a unit cube turned a quarter about its up axis, so its x scale runs along the wall
    private static readonly Quaternion QuarterTurn = EulerAngles.ToQuaternion(0f, 90f, 0f);

    public float wallHeight = 2.5f;
    public float wallWidth = 0.2f;

    /// <summary>Screen pixels of finger movement per metre of movement in the room.</summary>
    public float touchSensitive;

    public Transform? pointA;
    public Transform? pointB;

    /// <summary>The wall's box, a unit cube scaled to size.</summary>
    public Transform? wall;

    /// <summary>The 3D anchor of the label and dimension line, at the wall's middle.</summary>
    public Transform? canvas;

    public Text? sizeLabel;

    /// <summary>The wall's own light; the camera modes animate its shadow strength.</summary>
    public Light? pointLight;

    /// <summary>The dimension line beside the label.</summary>
    public RectTransform? arrow;

    /// <summary>Turns the label the other way, to the other side of the wall.</summary>
    public bool canvasRotateFix;

    public Renderer? wallRenderer;
    public Material? wall2DMaterial;
    public Material? wall2DSelectedMaterial;
    public Material? wall3DMaterial;

    /// <summary>The plan camera. While it is orthographic, <see cref="touchSensitive"/> follows its zoom.</summary>
    public Camera? viewCamera;

    /// <summary>The room's ring: snaps corner drags, hears double taps and label taps. None drags freely.</summary>
    public RoomOutline? outline;

    /// <summary>The label's own element on the overlay, which goes with the wall.</summary>
    public GameObject? labelRoot;

    private PointTouchDetector? _pointADetector;
    private PointTouchDetector? _pointBDetector;
    private WallTouchDetector? _wallTouchDetector;
    private PanRecognizer? _recognizer;
    private Transform? _target;
    private Vector3 _wallDirection;
    private bool _isWallMoving;

    // where what is dragged stood at the press, and how far the finger has taken it since, metres
    private Vector3 _dragStart;
    private Vector3 _dragTravel;
    private LengthLabelTap? _labelTap;

    // the ring's corners as a drag step would leave them, filled again for each step
    private Vector3[] _ringAfterStep = [];
    private Action? _onLabelTap;

    private WorldLabel? _label;
    private Action<bool>? _onWallSelected;
    private Action<bool, Transform>? _onPointPress;
    private Action<bool, Transform, Vector3>? _onWallPress;
    private Action<GestureRecognizer>? _onPointDrag;
    private Action<GestureRecognizer>? _onWallDrag;
    private float _sceneTouchSensitive;
    private bool _touchInteractable;
    private bool _handlersConnected;
    private bool _planLook = true;
    private bool _firstReport;
    private Vector2 _pressPosition;
    private Transform? _pointAParent;
    private Transform? _pointBParent;
    private readonly List<WallHole> _holes = [];
    private MeshFilter? _boxFilter;
    private Mesh? _plainBox;
    private Mesh? _cutBox;
    private readonly WallMesh _cutter = new();
    private float _cutLength = float.NaN;
    private bool _holesChanged;
    private double _shownCentimetres = double.NaN;
    private LengthUnits _shownUnits;
    private UnitsSetting? _units;

    /// <summary>The one selected wall, or none.</summary>
    public static WallManager? SelectedWall { get; private set; }

    internal static void ResetStatics() => SelectedWall = null;

    public bool IsSelected => SelectedWall == this;

    /// <summary>Whether a tap on the box selects and deselects the wall.</summary>
    public bool IsTouchInteractable => _touchInteractable;

    /// <summary>Whether the wall itself is being dragged (its box then keeps still relative to it).</summary>
    public bool IsWallMoving => _isWallMoving;

    /// <summary>The doors and windows cut through the wall, as last set.</summary>
    public IReadOnlyList<WallHole> Holes => _holes;

    /// <summary>Cuts these holes through the wall (none gives the plain box again); the same holes again change nothing.</summary>
    public void SetHoles(ReadOnlySpan<WallHole> holes)
    {
        if (holes.SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_holes)))
        {
            return;
        }

        _holes.Clear();
        foreach (var hole in holes)
        {
            _holes.Add(hole);
        }

        _holesChanged = true;
        if (wall != null)
        {
            ApplyHoles(wall.LocalScale.X);
        }
    }

    /// <summary>Selects the wall (showing its corners) unless it is selected already.</summary>
    public void Select()
    {
        if (!IsSelected)
        {
            SelectWall();
        }
    }

    /// <summary>Puts the wall between two other corner points; a selected wall hands its shown corners and their presses over.</summary>
    public void SetPoints(Transform a, Transform b)
    {
        if (ReferenceEquals(pointA, a) && ReferenceEquals(pointB, b))
        {
            return;
        }

        var connected = _handlersConnected;
        var shown = IsSelected;
        EndDrag();
        ConnectDragHandlers(false);
        if (shown)
        {
            SetPointsShown(false);
        }

        pointA = a;
        pointB = b;
        _pointADetector = a.GetComponent<PointTouchDetector>();
        _pointBDetector = b.GetComponent<PointTouchDetector>();
        _pointADetector?.SetColliderHeight(wallHeight);
        _pointBDetector?.SetColliderHeight(wallHeight);
        if (shown)
        {
            SetPointsShown(true);
        }

        ConnectDragHandlers(connected);
    }

    /// <summary>If a wall is selected, deselects it.</summary>
    public static void Deselect()
    {
        if (SelectedWall != null)
        {
            SelectedWall.DeselectWall();
        }

        SelectedWall = null;
    }

    /// <summary>1 shows the plan look; any other value the lit 3D look.</summary>
    public void ChangeMaterial(int i)
    {
        _planLook = i == 1;
        ApplyLook();
    }

    /// <summary>Connects (true) or disconnects (false) taps on the box to this wall's selection; repeating a value changes nothing.</summary>
    public void SetTouchInteractable(bool state)
    {
        if (_touchInteractable == state)
        {
            return;
        }

        _touchInteractable = state;
        if (_label != null)
        {
            _label.TakesInput = state;
        }

        if (_wallTouchDetector is null)
        {
            return;
        }

        if (state)
        {
            _wallTouchDetector.WallSelected += _onWallSelected;
        }
        else
        {
            _wallTouchDetector.WallSelected -= _onWallSelected;
        }
    }

    /// <summary>Rebuilds the box, the label's line and its text from the two points, as every frame does.</summary>
    internal void Rebuild()
    {
        if (pointA == null || pointB == null || wall == null)
        {
            return;
        }

        var a = pointA.Position;
        var b = pointB.Position;
        if (_wallTouchDetector != null)
        {
            // the normal of the wall as its corners now stand, for the next wall drag
            _wallTouchDetector.targetDirection = RoomWallsBuilder.DragDirection(a, b);
        }

        var boxLength = Vector3.Distance(a, b) + wallWidth;
        wall.LocalScale = new Vector3(boxLength, wallHeight, wallWidth);
        var centre = a + ((b - a) / 2f) + (Vector3.UnitY * (wallHeight / 2f));
        var towardsB = b - centre;
        towardsB.Y = 0f;
        wall.Position = centre;
        var level = towardsB.LengthSquared() > 1e-12f;
        var look = level ? EulerAngles.LookRotation(towardsB, Vector3.UnitY) : Quaternion.Identity;
        if (level)
        {
            wall.Rotation = look * QuarterTurn;
        }

        var xScale = wall.LocalScale.X;
        ApplyHoles(xScale);
        if (canvas != null)
        {
            canvas.Position = centre;
            if (level)
            {
                canvas.Rotation = look;
            }
        }

        if (_label != null)
        {
            // the line spans the box less a wall width at each end: the inner length the label reads
            _label.direction = towardsB;
            _label.flip = canvasRotateFix;
            _label.spanLength = MathF.Max(0f, xScale - (2f * wallWidth));
            _label.worldOffset = wallWidth / 2f;
        }

        ShowLength(xScale);
    }

    /// <summary>
    /// The label's number: the box's x scale × 100 cut to whole centimetres, less a wall width at each
    /// corner. Single-precision noise is rounded away (to 1e-3 cm) before the cut, so a 4.2 m box reads
    /// 420 and not 419; corners closer than a wall width read 0, never a negative length.
    /// </summary>
    internal static double InnerCentimetres(float boxScaleX, float wallWidth)
    {
        var scaled = Math.Round((double)(boxScaleX * 100f), 3);
        var inner = Math.Round(Math.Truncate(scaled) - (200f * wallWidth), 3);
        return inner > 0d ? inner : 0d;
    }

    internal static string FormatCentimetres(double centimetres, LengthUnits units = LengthUnits.Metric) => LengthFormat.Length(centimetres, units);

    protected override void Awake()
    {
        _onWallSelected = OnWallSelected;
        _onPointPress = OnPointPress;
        _onWallPress = OnWallPress;
        _onPointDrag = OnPointDrag;
        _onWallDrag = OnWallDrag;
        _recognizer = new PanRecognizer { MinimumNumberOfTouches = 1, MaximumNumberOfTouches = 1, MinimumDistanceCentimeters = 0.5f };
        _pointADetector = pointA == null ? null : pointA.GetComponent<PointTouchDetector>();
        _pointBDetector = pointB == null ? null : pointB.GetComponent<PointTouchDetector>();
        _wallTouchDetector = wall == null ? null : wall.GetComponent<WallTouchDetector>();
        _label = sizeLabel == null ? null : sizeLabel.GetComponentInParent<WorldLabel>();
        _labelTap = sizeLabel == null ? null : sizeLabel.GetComponent<LengthLabelTap>();
        _onLabelTap = OnLabelTap;
        if (_labelTap != null)
        {
            _labelTap.Tapped += _onLabelTap;
        }

        // in the plan view the finger meets the top of the corner first
        _pointADetector?.SetColliderHeight(wallHeight);
        _pointBDetector?.SetColliderHeight(wallHeight);
        SetPointsShown(false);

        _sceneTouchSensitive = touchSensitive;
        if (!IsUsable(touchSensitive))
        {
            throw new InvalidOperationException($"{Name}: touchSensitive is {touchSensitive.ToString(CultureInfo.InvariantCulture)} screen pixels per metre; a drag divides by it, so it must be a finite number above 0");
        }
    }

    protected override void OnEnable() => SetTouchInteractable(true);

    protected override void Update()
    {
        FollowPlanZoom();
        if (!_isWallMoving)
        {
            Rebuild();
        }
    }

    protected override void OnDisable()
    {
        SetTouchInteractable(false);
        EndDrag();
    }

    protected override void OnDestroy()
    {
        if (_labelTap != null)
        {
            _labelTap.Tapped -= _onLabelTap;
        }

        if (ReferenceEquals(SelectedWall, this))
        {
            SelectedWall = null;
        }
    }

    // the box's mesh is rebuilt only when its holes or its length change
    private void ApplyHoles(float boxLength)
    {
        _boxFilter ??= wall == null ? null : wall.GetComponent<MeshFilter>();
        if (_boxFilter == null)
        {
            return;
        }

        _plainBox ??= _boxFilter.Mesh;
        if (_holes.Count == 0)
        {
            if (!ReferenceEquals(_boxFilter.Mesh, _plainBox))
            {
                _boxFilter.Mesh = _plainBox;
            }

            return;
        }

        if (_holesChanged || boxLength != _cutLength || _cutBox is null)
        {
            _cutBox = _cutter.Build(boxLength, wallHeight, wallWidth, _holes, _cutBox);
            _cutLength = boxLength;
            _holesChanged = false;
        }

        if (!ReferenceEquals(_boxFilter.Mesh, _cutBox))
        {
            _boxFilter.Mesh = _cutBox;
        }
    }

    private static bool IsUsable(float sensitivity) => sensitivity > 0f && float.IsFinite(sensitivity);

    // desktop: the plan's pixels per metre, so a corner stays under the mouse at any zoom; the scene's value is the fallback
    private void FollowPlanZoom()
    {
        touchSensitive = viewCamera != null && viewCamera.Orthographic
            ? viewCamera.PixelHeight / (2f * viewCamera.OrthographicSize)
            : _sceneTouchSensitive;
    }

    // runs every frame: the text is made only when the number or the units change, so a units change shows
    // at once and an idle frame allocates nothing
    private void ShowLength(float xScale)
    {
        var centimetres = InnerCentimetres(xScale, wallWidth);
        _units ??= UnitsSetting.Of(World);
        var units = _units.Current;
        if (sizeLabel == null || (centimetres == _shownCentimetres && units == _shownUnits))
        {
            return;
        }

        _shownCentimetres = centimetres;
        _shownUnits = units;
        sizeLabel.Value = FormatCentimetres(centimetres, units);
    }

    private void OnWallSelected(bool selected)
    {
        if (_wallTouchDetector is { IsDragging: true })
        {
            // the tap of the finger that just ended a wall drag
            Log.Info(LockedLog);
            return;
        }

        var wasSelected = IsSelected;
        if (wasSelected)
        {
            DeselectWall();
        }
        else
        {
            SelectWall();
        }

        if (outline != null && _wallTouchDetector != null)
        {
            outline.WallTapped(this, _wallTouchDetector.PressPosition, wasSelected);
        }
    }

    private void OnLabelTap()
    {
        // only where the wall itself takes touches: the plan, with nothing being placed
        if (_touchInteractable && outline != null)
        {
            outline.EditLength(this);
        }
    }

    private void SelectWall()
    {
        if (SelectedWall != null && SelectedWall != this)
        {
            SelectedWall.DeselectWall();
        }

        SelectedWall = this;
        ConnectDragHandlers(true);
        SetPointsShown(true);
        ApplyLook();
    }

    private void DeselectWall()
    {
        if (ReferenceEquals(SelectedWall, this))
        {
            SelectedWall = null;
        }

        // a drag cannot outlive the selection that allowed it
        EndDrag();
        ConnectDragHandlers(false);
        SetPointsShown(false);
        ApplyLook();
    }

    // the plan look marks the selected wall; the 3D look is the same for all
    private void ApplyLook()
    {
        if (wallRenderer == null)
        {
            return;
        }

        var material = _planLook ? (IsSelected ? wall2DSelectedMaterial : wall2DMaterial) : wall3DMaterial;
        if (material is not null)
        {
            wallRenderer.SharedMaterial = material;
        }
    }

    private void ConnectDragHandlers(bool connect)
    {
        if (_handlersConnected == connect)
        {
            return;
        }

        _handlersConnected = connect;
        Connect(_pointADetector, connect);
        Connect(_pointBDetector, connect);
        if (_wallTouchDetector == null)
        {
            return;
        }

        if (connect)
        {
            _wallTouchDetector.PointerStateChange += _onWallPress;
        }
        else
        {
            _wallTouchDetector.PointerStateChange -= _onWallPress;
        }
    }

    // only what still exists is touched: a corner may have been removed with its scene
    private void Connect(PointTouchDetector? point, bool connect)
    {
        if (point == null)
        {
            return;
        }

        if (connect)
        {
            point.PointerStateChange += _onPointPress;
        }
        else
        {
            point.PointerStateChange -= _onPointPress;
        }
    }

    private void SetPointsShown(bool shown)
    {
        if (pointA != null)
        {
            pointA.GameObject.SetActive(shown);
        }

        if (pointB != null)
        {
            pointB.GameObject.SetActive(shown);
        }
    }

    private void OnPointPress(bool pressed, Transform point)
    {
        // a wall that takes no touch (another view, a piece being placed) lets no corner be dragged either
        if (!pressed || !_touchInteractable)
        {
            EndDrag();
            return;
        }

        var detector = point == pointA ? _pointADetector : _pointBDetector;
        outline?.CornerPressed(point);
        BeginDrag(point, detector, _onPointDrag);
    }

    private void OnWallPress(bool pressed, Transform box, Vector3 direction)
    {
        if (!pressed || !_touchInteractable)
        {
            EndDrag();
            return;
        }

        RecordStep();
        _isWallMoving = true;
        _wallDirection = direction;
        _pointAParent = Attach(pointA);
        _pointBParent = Attach(pointB);
        StartFollowing(Transform, _wallTouchDetector, _onWallDrag);
    }

    private void BeginDrag(Transform target, TouchDetector? source, Action<GestureRecognizer>? handler)
    {
        RecordStep();
        StartFollowing(target, source, handler);
    }

    private void StartFollowing(Transform target, TouchDetector? source, Action<GestureRecognizer>? handler)
    {
        _target = target;
        _dragStart = target.Position;
        _dragTravel = Vector3.Zero;
        _pressPosition = source?.PressPosition ?? Vector2.Zero;
        _firstReport = true;
        if (_recognizer is null)
        {
            return;
        }

        _recognizer.GestureRecognizedEvent -= handler;
        _recognizer.GestureRecognizedEvent += handler;
        World.Gestures.Add(_recognizer);
    }

    private void EndDrag()
    {
        // a press that moved nothing leaves no step to undo
        if (_target != null && UserStepHistory.Instance is { } history && history != null)
        {
            history.DropIfUnchanged();
        }

        if (_isWallMoving)
        {
            _isWallMoving = false;
            _wallDirection = Vector3.Zero;
            Detach(pointA, _pointAParent);
            Detach(pointB, _pointBParent);
            _pointAParent = null;
            _pointBParent = null;
        }

        _target = null;
        outline?.EndSnap();
        if (_recognizer is null)
        {
            return;
        }

        _recognizer.GestureRecognizedEvent -= _onPointDrag;
        _recognizer.GestureRecognizedEvent -= _onWallDrag;
        if (IsAttachedToWorld())
        {
            World.Gestures.Remove(_recognizer);
        }
    }

    private bool IsAttachedToWorld() => !IsDestroyed && !World.IsDisposed;

    private Transform? Attach(Transform? point)
    {
        if (point == null)
        {
            return null;
        }

        var parent = point.Parent;
        point.SetParent(Transform, worldPositionStays: true);
        return parent;
    }

    private static void Detach(Transform? point, Transform? parent)
    {
        if (point != null)
        {
            // a parent removed meanwhile leaves the point at the root of its scene
            point.SetParent(parent == null ? null : parent, worldPositionStays: true);
        }
    }

    private void OnPointDrag(GestureRecognizer gesture)
    {
        if (_target == null || !TryTakeDelta(gesture, out var delta, out var sensitivity))
        {
            return;
        }

        // the corner follows the finger in both axes from where it was pressed; snapping works on that place,
        // so a snapped corner lets go as soon as the finger has moved on
        _dragTravel += new Vector3(delta.X / sensitivity, 0f, delta.Y / sensitivity);
        var raw = _dragStart + _dragTravel;
        var at = outline != null ? outline.SnapCorner(_target, raw, sensitivity, SnapOff()) : raw;

        // a step that would make two walls cross is not taken: the corner stops short of the wall
        if (!WouldCross(_target, at, null, Vector3.Zero))
        {
            _target.Position = at;
        }
    }

    private void OnWallDrag(GestureRecognizer gesture)
    {
        if (_target == null)
        {
            return;
        }

        if (_wallTouchDetector != null)
        {
            _wallTouchDetector.IsDragging = true;
        }

        if (!TryTakeDelta(gesture, out var delta, out var sensitivity))
        {
            return;
        }

        var d = MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y;
        _dragTravel += _wallDirection * (d / sensitivity);

        // the wall keeps to whole grid steps from where it stood
        var along = Vector3.Dot(_dragTravel, _wallDirection);
        if (!SnapOff())
        {
            var step = outline != null ? outline.GridStep() : CornerSnap.GridStep(LengthUnits.Metric);
            along = MathF.Round(along / step) * step;
        }

        // no corner leaves the bounds a room file holds: the wall stops, still parallel, where the first one would
        var moved = _target.Position - _dragStart;
        along = WithinBounds(pointA, moved, along);
        along = WithinBounds(pointB, moved, along);
        var shift = (_wallDirection * along) - moved;

        // nor is a step taken that would make two walls cross
        if (WouldCross(pointA, (pointA?.Position ?? Vector3.Zero) + shift, pointB, shift))
        {
            return;
        }

        _target.Position = _dragStart + (_wallDirection * along);
    }

    // the largest travel along the wall's normal, towards along, that keeps the corner inside the bounds
    private float WithinBounds(Transform? point, Vector3 moved, float along)
    {
        if (point == null)
        {
            return along;
        }

        var start = point.Position - moved;
        along = AxisWithinBounds(start.X, _wallDirection.X, along);
        return AxisWithinBounds(start.Z, _wallDirection.Z, along);
    }

    private static float AxisWithinBounds(float from, float towards, float along)
    {
        const float limit = RoomFileReader.MaxCoordinate;
        if (towards > 1e-6f)
        {
            along = MathF.Min(along, (limit - from) / towards);
            along = MathF.Max(along, (-limit - from) / towards);
        }
        else if (towards < -1e-6f)
        {
            along = MathF.Min(along, (-limit - from) / towards);
            along = MathF.Max(along, (limit - from) / towards);
        }

        return along;
    }

    // whether the ring would cross itself with one corner put at a place and another shifted
    private bool WouldCross(Transform? moved, Vector3 at, Transform? alsoMoved, Vector3 alsoShift)
    {
        if (outline == null || moved == null)
        {
            return false;
        }

        var points = outline.Points;
        if (_ringAfterStep.Length != points.Count)
        {
            _ringAfterStep = new Vector3[points.Count];
        }

        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            _ringAfterStep[i] = ReferenceEquals(point, moved) ? at
                : ReferenceEquals(point, alsoMoved) ? point.Position + alsoShift
                : point.Position;
        }

        return RingCrossing.CrossesItself(_ringAfterStep);
    }

    private bool SnapOff() => World.Input.GetKey(Kavrin.Engine.Input.Key.LeftShift);

    // the first report carries the travel that got the pan recognised, so what is dragged stays under the finger
    private bool TryTakeDelta(GestureRecognizer gesture, out Vector2 delta, out float sensitivity)
    {
        var pan = (PanRecognizer)gesture;
        delta = _firstReport ? pan.Centre - _pressPosition : pan.DeltaTranslation;
        _firstReport = false;
        sensitivity = touchSensitive;
        return IsUsable(sensitivity) && float.IsFinite(delta.X) && float.IsFinite(delta.Y);
    }

    private static void RecordStep()
    {
        var history = UserStepHistory.Instance;
        if (history != null)
        {
            history.SaveState();
        }
    }
}
