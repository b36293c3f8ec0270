namespace Kavrin.Engine.Automation;

/// <summary>An input script that cannot be read or understood; the message names the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);
