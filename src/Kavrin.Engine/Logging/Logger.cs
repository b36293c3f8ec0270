namespace Kavrin.Engine.Logging;

/// <summary>Fans log entries out to its sinks. A sink that throws is dropped from the write, never the caller.</summary>
public sealed class Logger
{
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void RemoveSink(ILogSink sink) => _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// The one way an exception is logged: its type, where it happened (worded to follow the type, e.g. "in a
    /// routine of X" or "while handling a capture"), its message and its stack, as one error.
    /// </summary>
    public void Exception(Exception exception, string where)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Error($"{exception.GetType().Name} {where}: {exception.Message}\n{exception.StackTrace}");
    }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // a broken sink (full disk, closed console) must not take the caller down with it
            }
        }
    }
}
