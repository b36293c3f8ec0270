using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Automation;

/// <summary>
/// One line of an input script; <see cref="At"/> is its time on the script's own clock (a relative line's
/// is worked out from the line above), before any waiting pushes it back. Positions are window pixels from the top left.
/// </summary>
public abstract record ScriptCommand(double At, int Line);

public sealed record TapCommand(double At, int Line, Vector2 Position) : ScriptCommand(At, Line);

public sealed record TapUiCommand(double At, int Line, string ObjectName) : ScriptCommand(At, Line);

public sealed record DragCommand(double At, int Line, Vector2 From, Vector2 To, double Seconds) : ScriptCommand(At, Line);

public sealed record KeyCommand(double At, int Line, Key Key, double Seconds) : ScriptCommand(At, Line);

public sealed record CaptureCommand(double At, int Line, string Path) : ScriptCommand(At, Line);

public sealed record QuitCommand(double At, int Line) : ScriptCommand(At, Line);

public sealed record TypeCommand(double At, int Line, string Text) : ScriptCommand(At, Line);

/// <summary>Drops the file at <see cref="Path"/> onto the window, as a file manager's drag and drop does.</summary>
public sealed record DropCommand(double At, int Line, string Path) : ScriptCommand(At, Line);

/// <summary>Presses on the named object's centre and moves by <see cref="Offset"/> window pixels (y down) over <see cref="Seconds"/>.</summary>
public sealed record DragUiCommand(double At, int Line, string ObjectName, Vector2 Offset, double Seconds) : ScriptCommand(At, Line);

public sealed record DumpCommand(double At, int Line, string Path) : ScriptCommand(At, Line);

/// <summary>
/// Holds the script until the named object is on screen (with <see cref="TakesInput"/>, until it takes input; with
/// <see cref="Still"/>, and stands still as a tap waits for), for at most <see cref="Timeout"/> seconds; null waits the
/// player's <see cref="InputScriptPlayer.ObjectWaitSeconds"/>.
/// </summary>
public sealed record WaitCommand(double At, int Line, string ObjectName, bool TakesInput, double? Timeout) : ScriptCommand(At, Line)
{
    /// <summary>Also wait until it is in the same place two frames running: a panel, page or camera move has ended.</summary>
    public bool Still { get; init; }
}

/// <summary>Holds the script until the finger of the last tap or drag has lifted, so what its release did can be dumped or captured.</summary>
public sealed record WaitLiftCommand(double At, int Line) : ScriptCommand(At, Line);

/// <summary>Holds the script until a log line containing <see cref="Text"/> is written after the line above ran, for at most <see cref="Seconds"/>.</summary>
public sealed record WaitLogCommand(double At, int Line, double Seconds, string Text) : ScriptCommand(At, Line);

/// <summary>Holds the script until a file exists at <see cref="Path"/> (something outside the app has happened), for at most <see cref="Seconds"/>.</summary>
public sealed record WaitFileCommand(double At, int Line, double Seconds, string Path) : ScriptCommand(At, Line);

/// <summary>Turns the mouse wheel by <see cref="Notches"/> (positive away from the user) with the pointer at <see cref="Position"/>.</summary>
public sealed record WheelCommand(double At, int Line, Vector2 Position, float Notches) : ScriptCommand(At, Line);
