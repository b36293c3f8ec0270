using System.Globalization;
using System.Numerics;
using Base;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The ring of corner points <c>point[i]</c> and the walls <c>wall[i]</c> from corner i to the next, in outline
/// order, and the edits that change how many there are: a wall split in two at a point (a double tap on the
/// selected wall, or its "+" handle), a selected corner removed (its handle, while more than three are left),
/// and any other ring set by undo and redo. Objects are kept by place in the ring, so a split reuses every
/// object and adds one corner and one wall at the end. It also snaps dragged corners, opens the length field
/// of a tapped label and sets a wall's length. Every edit records its undo step first.
/// </summary>
public sealed class RoomOutline : Behaviour, ICornerRing
{
    public const int MinCorners = RoomFileReader.MinCorners;
    public const int MaxCorners = RoomFileReader.MaxCorners;

    /// <summary>Metres of corner line a split leaves on each side at least.</summary>
    public const float MinSplitPart = 0.3f;

    /// <summary>How soon a second tap on the same spot makes a double tap, seconds.</summary>
    public const float DoubleTapSeconds = 0.4f;

    /// <summary>How far from a line or a crossing a dragged corner is drawn onto it, centimetres of screen.</summary>
    public const float SnapReachCentimetres = 0.3f;

    public const string TooManyCorners = "A room has at most 256 corners.";
    public const string TooShortToSplit = "This wall is too short to split.";
    public const string FewestCorners = "A room keeps at least three corners.";

    /// <summary>Where refusals show (they are logged too).</summary>
    public NoticePresenter? notice;

    /// <summary>The doors and windows, which move to the wall that runs where they stood when walls come and go; none in a room without them.</summary>
    [Kavrin.App.Scenes.Optional]
    public RoomOpenings? openings;

    private readonly List<Transform> _points = [];
    private readonly List<WallManager> _walls = [];

    // each corner's disc, which shows whether it is the selected one
    private readonly List<MeshRenderer?> _markers = [];
    private RoomWallKit? _kit;
    private RoomEditHandles? _handles;
    private WallLengthEditor? _lengthEditor;
    private Transform? _selectedCorner;
    private Vector2[] _ring = [];
    private UnitsSetting? _units;

    private WallManager? _lastTapWall;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapAt;
    private bool _lastTapWasSelected;

    /// <summary>The corner points in outline order; the same list object for the room's life.</summary>
    public IReadOnlyList<Transform> Points => _points;

    /// <summary>The walls in outline order, wall i from corner i to corner i + 1.</summary>
    public IReadOnlyList<WallManager> Walls => _walls;

    /// <summary>The corner last pressed on the selected wall, whose remove handle shows; none after the selection moves on.</summary>
    public Transform? SelectedCorner => _selectedCorner;

    public int SelectedCornerIndex => _selectedCorner == null ? -1 : _points.IndexOf(_selectedCorner);

    /// <summary>The split and remove handles and the alignment guides.</summary>
    public RoomEditHandles? Handles => _handles;

    /// <summary>The small field that a tap on a length label opens.</summary>
    public WallLengthEditor? LengthEditor => _lengthEditor;

    /// <summary>Raised after corners and walls were added or removed (not when they only moved).</summary>
    public event Action? Changed;

    /// <summary>Sets the ring to these corners, adding or removing corners and walls at its end (undo and redo come this way).</summary>
    public bool SetCorners(IReadOnlyList<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (!Fits(corners, out var error))
        {
            Log.Error($"The room's corners were not changed: {error}");
            return false;
        }

        var grows = corners.Count != _points.Count;
        var before = grows ? Positions() : null;
        Reshape(corners);
        if (grows)
        {
            openings?.RingReplaced(before!, corners);
            Changed?.Invoke();
        }

        return true;
    }

    /// <summary>Splits wall <paramref name="wall"/> at the point of it nearest <paramref name="at"/>; the new corner is selected.</summary>
    public bool Split(int wall, Vector3 at)
    {
        if ((uint)wall >= (uint)_walls.Count)
        {
            return false;
        }

        if (_points.Count >= MaxCorners)
        {
            Refuse(TooManyCorners);
            return false;
        }

        var a = _points[wall].Position;
        var b = _points[(wall + 1) % _points.Count].Position;
        var length = Vector3.Distance(a, b);
        if (length < 2f * MinSplitPart)
        {
            Refuse(TooShortToSplit);
            return false;
        }

        var along = (b - a) / length;
        var t = Math.Clamp(Vector2.Dot(Flat(at - a), Flat(along)), MinSplitPart, length - MinSplitPart);
        var corner = a + (along * t);
        RecordStep();
        var corners = Positions();
        corners.Insert(wall + 1, corner);
        WallManager.Deselect();
        Reshape(corners);
        openings?.WallSplit(wall, t);
        Changed?.Invoke();
        _walls[wall].Select();
        _selectedCorner = _points[wall + 1];
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"wall[{wall}] was split at ({corner.X:0.###}, {corner.Z:0.###}); the room has {_points.Count} corners"));
        return true;
    }

    /// <summary>Splits the wall at its middle, as its "+" handle does.</summary>
    public bool SplitAtMiddle(int wall) =>
        (uint)wall < (uint)_walls.Count && Split(wall, (_points[wall].Position + _points[(wall + 1) % _points.Count].Position) / 2f);

    /// <summary>Removes corner <paramref name="corner"/>: its two walls become one. At least three corners stay.</summary>
    public bool RemoveCorner(int corner)
    {
        if ((uint)corner >= (uint)_points.Count)
        {
            return false;
        }

        if (_points.Count <= MinCorners)
        {
            Refuse(FewestCorners);
            return false;
        }

        RecordStep();
        var corners = Positions();
        var before = Positions();
        corners.RemoveAt(corner);
        WallManager.Deselect();
        Reshape(corners);
        openings?.CornerRemoved(before, corner);
        Changed?.Invoke();
        Log.Info($"point[{corner}] was removed; the room has {_points.Count} corners");
        return true;
    }

    /// <summary>
    /// Sets wall <paramref name="wall"/>'s inner length by moving its second corner along it; refused (with the
    /// reason) when it is not more than 0 or would take the corner beyond the room file's bounds.
    /// </summary>
    public bool SetInnerLength(int wall, double centimetres, out string error)
    {
        if ((uint)wall >= (uint)_walls.Count)
        {
            error = "There is no such wall.";
            return false;
        }

        var manager = _walls[wall];
        var a = _points[wall].Position;
        var pointB = _points[(wall + 1) % _points.Count];
        var b = pointB.Position;
        var direction = Flat(b - a);
        if (!(centimetres > 0d) || !double.IsFinite(centimetres))
        {
            error = "A wall's length must be more than 0.";
            return false;
        }

        if (direction.LengthSquared() < 1e-10f)
        {
            error = "This wall has no direction to grow in: its corners stand on each other.";
            return false;
        }

        // the label reads the corner distance less one wall's width
        var distance = (centimetres / 100d) + manager.wallWidth;
        var unit = Vector2.Normalize(direction);
        var x = a.X + (unit.X * distance);
        var z = a.Z + (unit.Y * distance);
        if (Math.Abs(x) > RoomFileReader.MaxCoordinate || Math.Abs(z) > RoomFileReader.MaxCoordinate)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"That is too long: the corner would be more than {RoomFileReader.MaxCoordinate:0} m from the middle of the plan.");
            return false;
        }

        RecordStep();
        pointB.Position = new Vector3((float)x, b.Y, (float)z);
        manager.Rebuild();
        error = "";
        return true;
    }

    /// <summary>Where corner <paramref name="point"/> goes when the finger puts it at <paramref name="raw"/>; the guides show what it lines up with.</summary>
    internal Vector3 SnapCorner(Transform point, Vector3 raw, float pixelsPerMetre, bool free)
    {
        raw = Clamp(raw);
        var index = _points.IndexOf(point);
        if (free || index < 0 || !(pixelsPerMetre > 0f))
        {
            _handles?.HideGuides();
            return raw;
        }

        if (_ring.Length != _points.Count)
        {
            _ring = new Vector2[_points.Count];
        }

        for (var i = 0; i < _points.Count; i++)
        {
            _ring[i] = Flat(_points[i].Position);
        }

        _units ??= UnitsSetting.Of(World);
        var reach = World.Screen.PixelsPerCentimetre * SnapReachCentimetres / pixelsPerMetre;
        var snapped = CornerSnap.Snap(_ring, index, Flat(raw), CornerSnap.GridStep(_units.Current), reach);
        var at = Clamp(new Vector3(snapped.Position.X, raw.Y, snapped.Position.Y));
        _handles?.ShowGuides(at, snapped.AlignedX < 0 ? null : _points[snapped.AlignedX], snapped.AlignedZ < 0 ? null : _points[snapped.AlignedZ]);
        return at;
    }

    /// <summary>The grid a wall drag keeps to, metres.</summary>
    internal float GridStep()
    {
        _units ??= UnitsSetting.Of(World);
        return CornerSnap.GridStep(_units.Current);
    }

    internal void EndSnap() => _handles?.HideGuides();

    internal void CornerPressed(Transform point) => _selectedCorner = point;

    /// <summary>A tap on a wall's box; a second one soon after on the same spot of a wall that was selected splits it there.</summary>
    internal void WallTapped(WallManager wall, Vector2 screen, bool wasSelected)
    {
        var now = World.Time.RealtimeSinceStartup;
        var slop = PointerEventSystem.For(World).TapSlopPixels;
        var second = ReferenceEquals(_lastTapWall, wall) && now - _lastTapTime <= DoubleTapSeconds && Vector2.Distance(screen, _lastTapAt) <= slop;
        if (second && _lastTapWasSelected)
        {
            _lastTapWall = null;
            _lastTapTime = double.NegativeInfinity;
            if (FloorAt(wall, screen) is { } at)
            {
                Split(_walls.IndexOf(wall), at);
            }

            return;
        }

        _lastTapWall = wall;
        _lastTapTime = now;
        _lastTapAt = screen;
        _lastTapWasSelected = wasSelected;
    }

    internal void EditLength(WallManager wall) => _lengthEditor?.Open(wall);

    internal void Init(RoomWallKit kit, Component handles)
    {
        _kit = kit;
        _handles = GameObject.AddComponent<RoomEditHandles>();
        _handles.Build(this, handles, kit.Overlay, kit.ViewCamera);
        _lengthEditor = GameObject.AddComponent<WallLengthEditor>();
        _lengthEditor.Build(this, handles);
    }

    internal void Build(IReadOnlyList<Vector3> corners)
    {
        if (!Fits(corners, out var error))
        {
            throw new ArgumentException($"The room cannot be built: {error}", nameof(corners));
        }

        Reshape(corners);
    }

    protected override void LateUpdate()
    {
        var selected = WallManager.SelectedWall;
        var index = selected == null ? -1 : _walls.IndexOf(selected);
        if (index < 0)
        {
            selected = null;
        }

        // the selected corner belongs to the selected wall, or there is none
        if (_selectedCorner != null && (selected == null || (selected.pointA != _selectedCorner && selected.pointB != _selectedCorner)))
        {
            _selectedCorner = null;
        }

        var editable = selected != null && selected.IsTouchInteractable;
        var corner = editable ? SelectedCornerIndex : -1;
        var canSplit = editable && _points.Count < MaxCorners && CornerDistance(index) >= 2f * MinSplitPart;
        _handles?.Refresh(editable ? index : -1, corner, canSplit, _points.Count > MinCorners);
        for (var i = 0; i < _markers.Count; i++)
        {
            MarkSelected(_markers[i], i == corner);
        }
    }

    private float CornerDistance(int wall) =>
        (uint)wall < (uint)_points.Count ? Vector3.Distance(_points[wall].Position, _points[(wall + 1) % _points.Count].Position) : 0f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Clamp(Vector3 v)
    {
        const float Max = RoomFileReader.MaxCoordinate;
        return new Vector3(Math.Clamp(v.X, -Max, Max), v.Y, Math.Clamp(v.Z, -Max, Max));
    }

    private static bool Fits(IReadOnlyList<Vector3> corners, out string error)
    {
        if (corners.Count is < MinCorners or > MaxCorners)
        {
            error = $"a room has {MinCorners} to {MaxCorners} corners, not {corners.Count}";
            return false;
        }

        foreach (var corner in corners)
        {
            if (!float.IsFinite(corner.X) || !float.IsFinite(corner.Y) || !float.IsFinite(corner.Z)
                || MathF.Abs(corner.X) > RoomFileReader.MaxCoordinate || MathF.Abs(corner.Z) > RoomFileReader.MaxCoordinate)
            {
                error = $"the corner {corner} is not within ±{RoomFileReader.MaxCoordinate.ToString(CultureInfo.InvariantCulture)} m";
                return false;
            }
        }

        error = "";
        return true;
    }

    private static void RecordStep() => UserStepHistory.Instance?.SaveState();

    private void Refuse(string text)
    {
        Log.Warning(text);
        notice?.Show(text);
    }

    private List<Vector3> Positions()
    {
        var corners = new List<Vector3>(_points.Count + 1);
        foreach (var point in _points)
        {
            corners.Add(point.Position);
        }

        return corners;
    }

    // the floor point under a screen point, at the height of the wall tops the finger meets in the plan
    private Vector3? FloorAt(WallManager wall, Vector2 screen)
    {
        var camera = wall.viewCamera;
        if (camera == null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var t = (wall.wallHeight - ray.Origin.Y) / ray.Direction.Y;
        var at = ray.Origin + (ray.Direction * t);
        return float.IsFinite(at.X) && float.IsFinite(at.Z) ? new Vector3(at.X, 0f, at.Z) : null;
    }

    private void Reshape(IReadOnlyList<Vector3> corners)
    {
        var kit = _kit ?? throw new InvalidOperationException("The room outline has no kit to build walls with");
        var count = corners.Count;
        for (var i = _points.Count; i < count; i++)
        {
            var point = kit.Point(Transform, i, corners[i]);
            _points.Add(point);
            _markers.Add(point.GetComponentInChildren<MeshRenderer>(includeInactive: true));
        }

        for (var i = 0; i < count; i++)
        {
            _points[i].Position = corners[i];
        }

        var anticlockwise = RoomWallsBuilder.SignedArea(corners) >= 0f;
        for (var i = _walls.Count; i < count; i++)
        {
            _walls.Add(kit.Wall(Transform, i, _points[i], _points[(i + 1) % count], anticlockwise, this));
        }

        // what goes is switched off at once, so nothing that looks for walls meets it before it is destroyed
        for (var i = _walls.Count - 1; i >= count; i--)
        {
            var wall = _walls[i];
            _walls.RemoveAt(i);
            if (wall.labelRoot != null)
            {
                wall.labelRoot.SetActive(false);
                Destroy(wall.labelRoot);
            }

            wall.GameObject.SetActive(false);
            Destroy(wall.GameObject);
        }

        for (var i = _points.Count - 1; i >= count; i--)
        {
            var point = _points[i];
            _points.RemoveAt(i);
            _markers.RemoveAt(i);
            if (ReferenceEquals(point, _selectedCorner))
            {
                _selectedCorner = null;
            }

            point.GameObject.SetActive(false);
            Destroy(point.GameObject);
        }

        for (var i = 0; i < count; i++)
        {
            var wall = _walls[i];
            wall.SetPoints(_points[i], _points[(i + 1) % count]);
            wall.canvasRotateFix = !anticlockwise;
            if (wall.pointLight != null)
            {
                RoomWallKit.PlaceLight(wall.pointLight, corners[i], corners[(i + 1) % count], anticlockwise);
            }

            wall.Rebuild();
        }
    }

    private void MarkSelected(MeshRenderer? marker, bool selected)
    {
        if (_kit is null || marker == null)
        {
            return;
        }

        var look = selected ? _kit.SelectedMarker : _kit.Marker;
        if (!ReferenceEquals(marker.SharedMaterial, look))
        {
            marker.SharedMaterial = look;
        }
    }
}
