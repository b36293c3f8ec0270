using System.Collections.Frozen;
using System.Numerics;

namespace Kavrin.Engine.Input;

/// <summary>
/// What the window (or a scripted input player) reports for one frame, handed to <see cref="InputState.Submit"/>.
/// Positions are window pixels with the origin at the top left and y down, as windows report them.
/// A backend may fill one instance (and one <see cref="KeysHeld"/> set) again every frame, so polling
/// allocates nothing; the input reads a report only until the next one is submitted.
/// </summary>
public sealed record PointerFrame
{
    public static readonly IReadOnlySet<Key> NoKeys = FrozenSet<Key>.Empty;

    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    /// <summary>The middle button (or wheel press): the simulated camera looks around while it is held.</summary>
    public bool MiddleButton { get; set; }

    /// <summary>Either Ctrl key; also reads as <see cref="Key.LeftControl"/> held.</summary>
    public bool Control { get; set; }

    /// <summary>Either Shift key; also reads as <see cref="Key.LeftShift"/> held.</summary>
    public bool Shift { get; set; }

    /// <summary>Wheel notches turned since the last frame; positive is away from the user (zoom in).</summary>
    public float WheelDelta { get; set; }

    public IReadOnlySet<Key> KeysHeld { get; set; } = NoKeys;

    /// <summary>Characters typed since the last frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Full paths of files dropped onto the window since the last report; null or empty for none.</summary>
    public IReadOnlyList<string>? DroppedFiles { get; set; }

    /// <summary>Client area size in pixels; 0 keeps the size last reported.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    /// <summary>Dots per inch; 0 when the window cannot tell (the screen then uses its default).</summary>
    public float Dpi { get; set; }

    public bool Focused { get; set; } = true;

    /// <summary>Real fingers on a touch screen. When this holds any, they replace the mouse's emulated fingers.</summary>
    public IReadOnlyList<WindowTouch>? Touches { get; set; }
}
