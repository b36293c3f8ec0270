namespace Kavrin.Engine.Logging;

/// <summary>Receives every entry written to a <see cref="Logger"/>.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
