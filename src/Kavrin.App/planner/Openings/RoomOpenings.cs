using System.Globalization;
using System.Numerics;
using Base;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// The room's doors and windows: each sits in a wall at an offset along it, so it follows when a corner or the
/// wall moves. A new one goes into the wall nearest where the view looks; a drag slides it along its wall, and
/// it keeps clear of the corners and of the other openings there. When a wall is split or a corner removed the
/// openings move to the wall that now runs where they stood; one that no longer fits is kept, clamped into its
/// wall and shown as not fitting, never dropped. Every frame in which the ring or the openings changed, the
/// walls are given their holes and the plan its symbols. The objects <c>opening[i]</c> take taps and drags.
/// </summary>
public sealed class RoomOpenings : Behaviour, IOpeningSet
{
    public const string NoRoomOnWall = "There is no room for it on this wall.";
    public const string NoRoomAnywhere = "No wall has room for it.";

    public RoomOutline? outline;

    /// <summary>What makes the objects that show each opening.</summary>
    public OpeningViews? views;

    /// <summary>Where refusals show (they are logged too).</summary>
    [Kavrin.App.Scenes.Optional]
    public NoticePresenter? notice;

    private readonly List<WallOpening> _openings = [];
    private IReadOnlyList<WallOpening>? _current;
    private Vector3[] _corners = [];
    private float[] _offsets = [];
    private bool[] _fits = [];
    private Vector2[] _scratch = [];
    private WallHole[] _holes = [];
    private bool _dirty = true;
    private int _selected = -1;

    /// <summary>Raised after the openings changed (placed, slid, deleted, moved by a change of ring or restored).</summary>
    public event Action? Changed;

    public IReadOnlyList<WallOpening> Current => _current ??= [.. _openings];

    public int Count => _openings.Count;

    /// <summary>The opening whose remove handle and segment lengths show, or −1.</summary>
    public int Selected => _selected;

    /// <summary>Where opening <paramref name="index"/> stands now along its wall (its own offset, or the nearest free place).</summary>
    public float ShownOffset(int index)
    {
        Settle();
        return _offsets[index];
    }

    /// <summary>Whether opening <paramref name="index"/> has a place in its wall clear of the corners and the others.</summary>
    public bool Fits(int index)
    {
        Settle();
        return _fits[index];
    }

    public void Restore(IReadOnlyList<WallOpening> openings)
    {
        ArgumentNullException.ThrowIfNull(openings);
        _openings.Clear();
        _openings.AddRange(openings);
        _selected = -1;
        Touch();
    }

    /// <summary>The openings read from the room file, before the first frame.</summary>
    internal void Open(IReadOnlyList<WallOpening> openings)
    {
        _openings.Clear();
        _openings.AddRange(openings);
        _dirty = true;
        _current = null;
    }

    /// <summary>Puts a new opening of <paramref name="itemId"/> into the wall nearest <paramref name="near"/>, or the nearest that has room; it is selected.</summary>
    public bool Place(string itemId, Vector3 near)
    {
        var kind = OpeningKinds.Find(itemId);
        if (kind is null || outline is null)
        {
            return false;
        }

        Settle();
        var walls = Enumerable.Range(0, _corners.Length).OrderBy(w => { OpeningLayout.Project(_corners, w, near, out var d); return d; });
        foreach (var wall in walls)
        {
            var wanted = OpeningLayout.Project(_corners, wall, near, out _);
            if (FitOn(wall, kind.Width, wanted, -1) is { } offset)
            {
                // a step holds the room before the edit, so undo takes the new opening away
                RecordStep();
                _openings.Add(new WallOpening(itemId, wall, offset));
                _selected = _openings.Count - 1;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"opening[{_selected}] {itemId} was put in wall[{wall}] at {offset:0.###} m"));
                Touch();
                return true;
            }
        }

        Refuse(NoRoomAnywhere);
        return false;
    }

    /// <summary>Slides opening <paramref name="index"/> along its wall towards <paramref name="wanted"/> metres from its first corner, as far as it is free.</summary>
    public bool Slide(int index, float wanted)
    {
        if ((uint)index >= (uint)_openings.Count)
        {
            return false;
        }

        Settle();
        var opening = _openings[index];
        if ((uint)opening.Wall >= (uint)_corners.Length)
        {
            return false;
        }

        if (FitOn(opening.Wall, OpeningKinds.Of(opening.ItemID).Width, wanted, index) is not { } offset)
        {
            return false;
        }

        if (offset != opening.Offset)
        {
            _openings[index] = opening with { Offset = offset };
            Touch();
        }

        return true;
    }

    /// <summary>Where along opening <paramref name="index"/>'s wall the point nearest <paramref name="at"/> lies.</summary>
    public float AlongWall(int index, Vector3 at)
    {
        Settle();
        var wall = _openings[index].Wall;
        return (uint)wall < (uint)_corners.Length ? OpeningLayout.Project(_corners, wall, at, out _) : 0f;
    }

    /// <summary>The start of a slide of opening <paramref name="index"/>: the step holds where it stands before it moves.</summary>
    public void BeginSlide(int index)
    {
        if ((uint)index < (uint)_openings.Count)
        {
            RecordStep();
        }
    }

    /// <summary>The end of a slide: where it was left is logged.</summary>
    public void EndSlide(int index)
    {
        if ((uint)index < (uint)_openings.Count)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"opening[{index}] was moved to {_openings[index].Offset:0.###} m along wall[{_openings[index].Wall}]"));
        }
    }

    /// <summary>Removes opening <paramref name="index"/>; the openings after it move up one.</summary>
    public bool Delete(int index)
    {
        if ((uint)index >= (uint)_openings.Count)
        {
            return false;
        }

        RecordStep();
        var removed = _openings[index];
        _openings.RemoveAt(index);
        _selected = -1;
        Log.Info($"opening[{index}] {removed.ItemID} was removed");
        Touch();
        return true;
    }

    /// <summary>Shows the openings again on the next frame (a model they wait for has come in).</summary>
    internal void Redraw() => _dirty = true;

    /// <summary>Selects opening <paramref name="index"/> (−1 for none).</summary>
    public void Select(int index)
    {
        _selected = (uint)index < (uint)_openings.Count ? index : -1;
        _dirty = true;
    }

    /// <summary>Wall <paramref name="wall"/> was split <paramref name="at"/> metres along: the openings beyond the new corner go to the new wall.</summary>
    internal void WallSplit(int wall, float at) => Rehome(OpeningRehoming.AfterSplit(_openings, wall, at));

    /// <summary>Corner <paramref name="corner"/> of <paramref name="oldCorners"/> was removed.</summary>
    internal void CornerRemoved(IReadOnlyList<Vector3> oldCorners, int corner) => Rehome(OpeningRehoming.AfterCornerRemoved(_openings, oldCorners, corner));

    /// <summary>The ring was set to another number of corners (undo or redo).</summary>
    internal void RingReplaced(IReadOnlyList<Vector3> oldCorners, IReadOnlyList<Vector3> newCorners) =>
        Rehome(OpeningRehoming.Reprojected(_openings, oldCorners, newCorners));

    protected override void LateUpdate() => Settle();

    private void Rehome(List<WallOpening> moved)
    {
        _openings.Clear();
        _openings.AddRange(moved);
        _selected = -1;
        _dirty = true;
        Settle();

        // what fits keeps the place it settled at; what does not keeps its own offset until there is room again
        for (var i = 0; i < _openings.Count; i++)
        {
            if (_fits[i] && _openings[i].Offset != _offsets[i])
            {
                _openings[i] = _openings[i] with { Offset = _offsets[i] };
            }
        }

        Touch();
    }

    // the place an opening of this width may take on the wall, the others there (all but one) staying put
    private float? FitOn(int wall, float width, float wanted, int except)
    {
        var count = 0;
        EnsureCapacity();
        for (var i = 0; i < _openings.Count; i++)
        {
            if (i != except && _openings[i].Wall == wall && _fits[i])
            {
                _scratch[count++] = new Vector2(_offsets[i], OpeningKinds.Of(_openings[i].ItemID).Width);
            }
        }

        return OpeningLayout.Fit(OpeningLayout.WallLength(_corners, wall), width, wanted, _scratch.AsSpan(0, count));
    }

    private void Touch()
    {
        _current = null;
        _dirty = true;
        Settle();
        Changed?.Invoke();
    }

    private static void RecordStep() => UserStepHistory.Instance?.SaveState();

    private void Refuse(string text)
    {
        Log.Warning(text);
        notice?.Show(text);
    }

    private void EnsureCapacity()
    {
        var n = _openings.Count;
        if (_offsets.Length < n)
        {
            var size = Math.Max(n, _offsets.Length * 2);
            Array.Resize(ref _offsets, size);
            Array.Resize(ref _fits, size);
            Array.Resize(ref _scratch, size);
            Array.Resize(ref _holes, size);
        }
    }

    // runs every frame: nothing is worked out again unless a corner moved or an opening changed
    private void Settle()
    {
        if (outline is null)
        {
            return;
        }

        var points = outline.Points;
        var moved = _corners.Length != points.Count;
        if (moved)
        {
            _corners = new Vector3[points.Count];
        }

        for (var i = 0; i < points.Count; i++)
        {
            var at = points[i] != null ? points[i].Position : _corners[i];
            if (at != _corners[i])
            {
                _corners[i] = at;
                moved = true;
            }
        }

        if (!moved && !_dirty)
        {
            return;
        }

        _dirty = false;
        EnsureCapacity();
        OpeningLayout.Settle(_corners, _openings, _offsets, _fits, _scratch);
        CutWalls();
        views?.Show(_corners, _openings, _offsets, _fits, _selected);
    }

    private void CutWalls()
    {
        var walls = outline!.Walls;
        for (var w = 0; w < walls.Count; w++)
        {
            var count = 0;
            for (var i = 0; i < _openings.Count; i++)
            {
                if (_openings[i].Wall != w || !_fits[i])
                {
                    continue;
                }

                var kind = OpeningKinds.Of(_openings[i].ItemID);
                _holes[count++] = new WallHole(_offsets[i] - (kind.Width / 2f), _offsets[i] + (kind.Width / 2f), kind.Sill, kind.Head);
            }

            if (walls[w] != null)
            {
                walls[w].SetHoles(_holes.AsSpan(0, count));
            }
        }
    }
}
