using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Testing;

/// <summary>
/// What a headless app's fake window holds between frames: fingers on the screen and keys held. Each report
/// carries all of it, so a key press does not lift a finger that is down, nor a finger let go of a key.
/// </summary>
internal sealed class HeadlessInput
{
    private readonly SortedDictionary<int, Vector2> _fingers = [];
    private readonly HashSet<Key> _keys = [];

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

    /// <summary>The window report for the coming frame, in window pixels (top-left origin) of the given screen.</summary>
    public PointerFrame Report(ScreenInfo screen)
    {
        var touches = new List<WindowTouch>(_fingers.Count);
        foreach (var (id, at) in _fingers)
        {
            touches.Add(new WindowTouch(id, at.X, screen.Height - at.Y));
        }

        if (touches.Count > 0)
        {
            _mouse = new Vector2(touches[0].X, touches[0].Y);
        }

        return new PointerFrame
        {
            MousePosition = _mouse,
            KeysHeld = _keys.Count == 0 ? PointerFrame.NoKeys : new HashSet<Key>(_keys),
            WindowWidth = screen.Width,
            WindowHeight = screen.Height,
            Dpi = screen.Dpi,
            Touches = touches,
        };
    }
}
