using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Gestures;

/// <summary>
/// Drag with one or more fingers. Begins (reporting a zero delta) once the touches' centre has travelled
/// <see cref="MinimumDistanceCentimeters"/> from where it started, then reports on every frame the touches
/// move. Ends when the touch count leaves the allowed range.
/// </summary>
public sealed class PanRecognizer : GestureRecognizer
{
    private Dictionary<int, Vector2> _previous = [];
    private Dictionary<int, Vector2> _current = [];
    private bool _tracking;
    private Vector2 _travel;
    private int _minimumTouches = 1;
    private int _maximumTouches = 2;
    private float _minimumDistance = 0.5f;

    public int MinimumNumberOfTouches
    {
        get => _minimumTouches;
        set => _minimumTouches = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A pan needs at least one touch");
    }

    public int MaximumNumberOfTouches
    {
        get => _maximumTouches;
        set => _maximumTouches = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A pan needs at least one touch");
    }

    public float MinimumDistanceCentimeters
    {
        get => _minimumDistance;
        set => _minimumDistance = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The distance must be zero or more");
    }

    /// <summary>Movement of the touches' centre since the last report, pixels, x right, y up; zero on frames without one.</summary>
    public Vector2 DeltaTranslation { get; private set; }

    /// <summary>Centre of the touches being followed, screen pixels.</summary>
    public Vector2 Centre { get; private set; }

    public int TouchCount => _tracking ? _previous.Count : 0;

    protected override void ProcessTouches(IReadOnlyList<Touch> touches, ScreenInfo screen)
    {
        DeltaTranslation = Vector2.Zero;
        _current.Clear();
        // by index: the touches come as an interface, whose enumerator would be boxed every frame
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (IsDown(touch))
            {
                _current[touch.FingerId] = touch.Position;
            }
        }

        if (_current.Count < _minimumTouches || _current.Count > _maximumTouches)
        {
            _tracking = false;
            _previous.Clear();
            Finish();
            return;
        }

        // the centre moves by the mean movement of the fingers down on both frames, so a finger
        // landing or lifting re-bases it instead of making it jump
        var moved = Vector2.Zero;
        var shared = 0;
        var centre = Vector2.Zero;
        foreach (var (id, position) in _current)
        {
            centre += position;
            if (_tracking && _previous.TryGetValue(id, out var before))
            {
                moved += position - before;
                shared++;
            }
        }

        Centre = centre / _current.Count;
        (_previous, _current) = (_current, _previous);
        if (!_tracking)
        {
            _tracking = true;
            _travel = Vector2.Zero;
            return;
        }

        if (shared == 0 || moved == Vector2.Zero)
        {
            return;
        }

        moved /= shared;
        _travel += moved;
        if (IsInProgress)
        {
            DeltaTranslation = moved;
            Report();
        }
        else if (_travel.Length() >= _minimumDistance * screen.PixelsPerCentimetre)
        {
            // the threshold travel is not handed on: deltas count from where the pan was recognised
            Report();
        }
    }

    protected override void OnReset()
    {
        _tracking = false;
        _previous.Clear();
        DeltaTranslation = Vector2.Zero;
    }
}
