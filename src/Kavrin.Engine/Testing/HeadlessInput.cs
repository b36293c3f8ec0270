using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Testing;

/// <summary>
/// What a headless app's fake window holds between frames: fingers on the screen and keys held. Each report
/// carries all of it, so a key press does not lift a finger that is down, nor a finger let go of a key.
/// One report is refilled for every frame, as a window's backend does, so a test can measure what a frame of
/// the app allocates without counting the harness.
/// </summary>
internal sealed class HeadlessInput
{
    // in id order, walked by index so a report allocates nothing
    private readonly SortedList<int, Vector2> _fingers = [];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _reportedKeys = [];
    private readonly List<WindowTouch> _touches = [];
    private readonly PointerFrame _report = new();

    // where the mouse was last seen, window pixels; kept still so the mouse reports no motion of its own
    private Vector2 _mouse = new(-100f, -100f);

    public bool IsDown(int finger) => _fingers.ContainsKey(finger);

    /// <summary>Screen point (bottom-left origin) of a finger that is down.</summary>
    public Vector2 PositionOf(int finger) =>
        _fingers.TryGetValue(finger, out var at) ? at : throw new InvalidOperationException($"Finger {finger} is not down");

    public void Down(int finger, Vector2 screenPoint)
    {
        if (!_fingers.TryAdd(finger, screenPoint))
        {
            throw new InvalidOperationException($"Finger {finger} is already down at {_fingers[finger]}");
        }
    }

    public void Move(int finger, Vector2 screenPoint)
    {
        if (!_fingers.ContainsKey(finger))
        {
            throw new InvalidOperationException($"Finger {finger} is not down, so it cannot move");
        }

        _fingers[finger] = screenPoint;
    }

    public void Up(int finger)
    {
        if (!_fingers.Remove(finger))
        {
            throw new InvalidOperationException($"Finger {finger} is not down, so it cannot lift");
        }
    }

    /// <summary>Exactly these fingers down from now on: new ids land, missing ones lift, the rest move.</summary>
    public void SetFingers(IEnumerable<(int Finger, Vector2 At)> fingers)
    {
        _fingers.Clear();
        foreach (var (finger, at) in fingers)
        {
            // a repeated id is the same finger; the last one wins, as in a window's report
            _fingers[finger] = at;
        }
    }

    public void SetKeys(IEnumerable<Key> keys)
    {
        _keys.Clear();
        _keys.UnionWith(keys);
    }

    /// <summary>The window report for the coming frame, in window pixels (top-left origin) of the given screen; the same object every time, refilled.</summary>
    public PointerFrame Report(ScreenInfo screen)
    {
        _touches.Clear();
        for (var i = 0; i < _fingers.Count; i++)
        {
            var at = _fingers.GetValueAtIndex(i);
            _touches.Add(new WindowTouch(_fingers.GetKeyAtIndex(i), at.X, screen.Height - at.Y));
        }

        if (_touches.Count > 0)
        {
            _mouse = new Vector2(_touches[0].X, _touches[0].Y);
        }

        _reportedKeys.Clear();
        foreach (var key in _keys)
        {
            _reportedKeys.Add(key);
        }

        _report.MousePosition = _mouse;
        _report.KeysHeld = _reportedKeys.Count == 0 ? PointerFrame.NoKeys : _reportedKeys;
        _report.WindowWidth = screen.Width;
        _report.WindowHeight = screen.Height;
        _report.Dpi = screen.Dpi;
        _report.Touches = _touches;
        return _report;
    }
}
