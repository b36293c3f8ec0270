/*
 * Tells how serious an entry is; LogEntry.LevelName gives the printed word.
 */
namespace Kavrin.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
