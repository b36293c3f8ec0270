using Kavrin.Engine.Logging;

namespace Kavrin.Fuzz;

/// <summary>What a reader run may use: a scratch folder of its own and the log it writes to.</summary>
public sealed class FuzzContext(string scratchFolder, MemoryLogSink log)
{
    public string ScratchFolder { get; } = scratchFolder;

    public MemoryLogSink Log { get; } = log;

    /// <summary>True when the reader logged an error: the readers that never throw refuse this way.</summary>
    public bool LoggedError => Log.Entries.Any(e => e.Level == LogLevel.Error);
}
