using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Automation;

/// <summary>One line of an input script; <see cref="At"/> is seconds since start, positions window pixels from the top left.</summary>
public abstract record ScriptCommand(double At, int Line);

public sealed record TapCommand(double At, int Line, Vector2 Position) : ScriptCommand(At, Line);

public sealed record TapUiCommand(double At, int Line, string ObjectName) : ScriptCommand(At, Line);

public sealed record DragCommand(double At, int Line, Vector2 From, Vector2 To, double Seconds) : ScriptCommand(At, Line);

public sealed record KeyCommand(double At, int Line, Key Key, double Seconds) : ScriptCommand(At, Line);

public sealed record CaptureCommand(double At, int Line, string Path) : ScriptCommand(At, Line);

public sealed record QuitCommand(double At, int Line) : ScriptCommand(At, Line);
