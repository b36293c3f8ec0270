namespace Kavrin.Engine.Logging;

/// <summary>Keeps entries in memory so tests can assert on the system's log texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Texts(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(LogLevel level, string text) => _entries.Contains(new LogEntry(level, text));

    public void Clear() => _entries.Clear();

    public void Write(in LogEntry entry) => _entries.Add(entry);
}
