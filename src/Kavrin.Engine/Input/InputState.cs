using System.Numerics;
using System.Text;

namespace Kavrin.Engine.Input;

/// <summary>
/// This frame's keyboard, mouse and touches (<see cref="World.Input"/>). The backend calls <see cref="Submit"/>
/// while it polls; right after, the world turns the latest frame into touches, key edges and screen size.
/// With no frame submitted, everything held stays held and fingers report Stationary.
/// Screen positions have the origin at the bottom left, y up: y = Height - windowY, so the window's top
/// edge is y = Height, its bottom edge y = 0, and mirroring about the centre is exact.
/// </summary>
public sealed class InputState
{
    private readonly World _world;
    private readonly MouseTouchEmulator _emulator = new();
    private readonly RealTouchTracker _realTouches = new();
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _realScratch = [];
    private readonly StringBuilder _pendingText = new();
    private List<string> _pendingDrops = [];
    private List<string> _dropped = [];
    private HashSet<Key> _held = [];
    private HashSet<Key> _previous = [];
    private PointerFrame? _pending;
    private float _pendingWheel;
    private int _lastWidth;
    private int _lastHeight;

    public InputState(World world)
    {
        _world = world;
    }

    /// <summary>The window report in effect this frame (the last one submitted).</summary>
    public PointerFrame Frame { get; private set; } = new();

    /// <summary>Fingers this frame in finger-id order, including ones that lifted this frame (reported once).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Mouse pointer, screen pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame, screen pixels (y up).</summary>
    public Vector2 MouseDelta { get; private set; }

    private bool _mouseSeen;

    /// <summary>The middle button is held (and the window has the focus).</summary>
    public bool MiddleButton { get; private set; }

    /// <summary>Wheel notches this frame (0 while the window is out of focus).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The paths of files dropped onto the window this frame, in the order they came.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public bool Focused { get; private set; } = true;

    /// <summary>
    /// Whether this frame had any input at all: a finger down or lifting, the mouse moving, a button or key
    /// held or let go, the wheel, typed text, a resize or a focus change. A frame without any may skip its drawing.
    /// </summary>
    public bool HasActivity { get; private set; }

    /// <summary>
    /// Whether the wheel turned at a screen point scrolls something there, such as a list under the
    /// pointer; such a wheel then only scrolls and makes no pinch. Asked before the touches are made, only
    /// on frames the wheel turns; the world points it at its pointer event system.
    /// </summary>
    public Func<Vector2, bool>? WheelScrollsAt { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>True only on the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);

    /// <summary>True only on the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    /// <summary>
    /// Stores the window's report for the coming frame. Called more than once before a frame, the latest
    /// report wins, but wheel notches and typed characters add up so none are dropped.
    /// </summary>
    public void Submit(PointerFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _pending = frame;
        if (float.IsFinite(frame.WheelDelta))
        {
            _pendingWheel += frame.WheelDelta;
        }

        _pendingText.Append(frame.TypedText);
        if (frame.DroppedFiles is { Count: > 0 } drops)
        {
            // each report's drops are its own, so a later report in the same frame does not lose them
            _pendingDrops.AddRange(drops);
        }
    }

    internal static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>Turns the latest report into this frame's state; the world calls it right after polling input.</summary>
    internal void Advance()
    {
        var screen = _world.Screen;
        if (_pending is { } submitted)
        {
            Frame = submitted;
            screen.Set(
                submitted.WindowWidth > 0 ? submitted.WindowWidth : screen.Width,
                submitted.WindowHeight > 0 ? submitted.WindowHeight : screen.Height,
                submitted.Dpi);
        }

        var frame = Frame;
        var wheel = _pendingWheel;
        var typed = _pendingText.ToString();
        _pending = null;
        _pendingWheel = 0f;
        _pendingText.Clear();

        // the two lists trade places, so a frame without drops allocates nothing
        (_dropped, _pendingDrops) = (_pendingDrops, _dropped);
        _pendingDrops.Clear();

        // an unfocused window gets no key-ups, so everything held is let go rather than left stuck
        var focused = frame.Focused;
        (_previous, _held) = (_held, _previous);
        _held.Clear();
        if (focused)
        {
            if (frame.KeysHeld is HashSet<Key> keys)
            {
                // walked as a set, not through the interface, so no enumerator is allocated
                foreach (var key in keys)
                {
                    _held.Add(key);
                }
            }
            else
            {
                _held.UnionWith(frame.KeysHeld);
            }

            if (frame.Control)
            {
                _held.Add(Key.LeftControl);
            }

            if (frame.Shift)
            {
                _held.Add(Key.LeftShift);
            }
        }

        WheelDelta = focused ? wheel : 0f;
        TypedText = focused ? typed : "";
        var mouse = ToScreen(frame.MousePosition, screen.Height);
        // the first report has nothing to move from
        MouseDelta = focused && _mouseSeen ? mouse - MousePosition : Vector2.Zero;
        _mouseSeen = true;
        MousePosition = mouse;
        MiddleButton = focused && frame.MiddleButton;
        EmitTouches(frame, focused, WheelDelta, screen);

        var resized = screen.Width != _lastWidth || screen.Height != _lastHeight;
        _lastWidth = screen.Width;
        _lastHeight = screen.Height;
        HasActivity = resized || focused != Focused || _touches.Count > 0 || MouseDelta != Vector2.Zero
            || WheelDelta != 0f || TypedText.Length > 0 || _dropped.Count > 0 || _held.Count > 0 || _previous.Count > 0
            || (focused && (frame.LeftButton || frame.RightButton || frame.MiddleButton));

        if (focused != Focused)
        {
            Focused = focused;
            _world.SetPaused(!focused);
        }
    }

    private void EmitTouches(PointerFrame frame, bool focused, float wheel, ScreenInfo screen)
    {
        var endPhase = focused ? TouchPhase.Ended : TouchPhase.Canceled;
        var real = focused && frame.Touches is { Count: > 0 };
        _touches.Clear();
        _realScratch.Clear();
        _realTouches.Emit(real ? frame.Touches! : [], screen.Height, endPhase, _realScratch);

        var mouse = focused && !real;
        var second = frame.Control || frame.RightButton || frame.KeysHeld.Contains(Key.LeftControl);
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var pinchWheel = mouse && wheel != 0f && WheelScrollsAt?.Invoke(MousePosition) != true ? wheel : 0f;
        _emulator.Emit(MousePosition, mouse && frame.LeftButton, second, pinchWheel, centre, screen.PixelsPerCentimetre, endPhase, _touches);

        // emulated fingers come out in id order already; the real ones are sorted after them
        _realScratch.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        _touches.AddRange(_realScratch);
    }
}
