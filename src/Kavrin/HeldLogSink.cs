using Kavrin.Engine.Logging;

namespace Kavrin;

/// <summary>
/// Keeps what the window writes to the log while the app boots on another thread (the world's log is not
/// shared between threads), and passes it on, then and from then on, once <see cref="Release"/> names the log.
/// Written and released on one thread only.
/// </summary>
public sealed class HeldLogSink : ILogSink
{
    private readonly List<LogEntry> _held = [];
    private Logger? _target;

    public void Write(in LogEntry entry)
    {
        if (_target is { } target)
        {
            target.Write(entry.Level, entry.Text);
        }
        else
        {
            _held.Add(entry);
        }
    }

    public void Release(Logger target)
    {
        _target = target;
        foreach (var entry in _held)
        {
            target.Write(entry.Level, entry.Text);
        }

        _held.Clear();
    }
}
