/*
 * Carries a message with its level and formats both as one line, such as "[info] ready".
 */
namespace Kavrin.Engine.Logging;

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => $"[{LevelName(Level)}] {Text}";

    /// <summary>
    /// An undefined level also reads as "error".
    /// </summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
