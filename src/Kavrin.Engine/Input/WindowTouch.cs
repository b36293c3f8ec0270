namespace Kavrin.Engine.Input;

/// <summary>A real finger as the window reports it: window pixels, origin top left, y down.</summary>
public readonly record struct WindowTouch(int Id, float X, float Y);
