using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Tests.Storage;

/// <summary>Routes the current flow's log into memory for the life of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture()
    {
        var logger = new Logger();
        logger.AddSink(_sink);
        Log.Use(logger);
    }

    public IReadOnlyList<string> Errors => [.. _sink.Texts(LogLevel.Error)];

    public void Dispose() => Log.Use(null);
}
