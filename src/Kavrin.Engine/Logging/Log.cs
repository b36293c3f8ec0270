namespace Kavrin.Engine.Logging;

/// <summary>
/// The log that system code writes to. It follows the logger of the running world (flowing with the
/// execution context, so parallel test worlds keep their own lines) and falls back to the console.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Logger?> Ambient = new();
    private static readonly Logger Fallback = CreateFallback();

    public static Logger Current => Ambient.Value ?? Fallback;

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);

    /// <summary>Logs <paramref name="exception"/> with where it happened; see <see cref="Logger.Exception"/>.</summary>
    public static void Exception(Exception exception, string where) => Current.Exception(exception, where);

    /// <summary>Makes <paramref name="logger"/> the current log for this flow of execution.</summary>
    public static void Use(Logger? logger) => Ambient.Value = logger;

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
