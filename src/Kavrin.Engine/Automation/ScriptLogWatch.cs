using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Automation;

/// <summary>
/// Watches the log for a script's <c>wait-log</c> lines: armed for one of them, it notes the first line that
/// contains its text. A match moves it straight on to a <c>wait-log</c> right below, so two in a row can both be
/// met in one frame, each by a line of its own. Lines may come from workers, so it locks; it allocates nothing.
/// </summary>
internal sealed class ScriptLogWatch(IReadOnlyList<ScriptCommand> commands) : ILogSink
{
    private readonly Lock _lock = new();
    private int _index = -1;
    private int _matched = -1;

    /// <summary>Watches for the text of the <c>wait-log</c> at <paramref name="index"/> from now on, forgetting what was seen for it before.</summary>
    public void Arm(int index)
    {
        lock (_lock)
        {
            _index = index;
            _matched = Math.Min(_matched, index - 1);
        }
    }

    /// <summary>Whether the <c>wait-log</c> at <paramref name="index"/> has seen its line since it was armed.</summary>
    public bool HasSeen(int index)
    {
        lock (_lock)
        {
            return _matched >= index;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_index < 0 || _index >= commands.Count || commands[_index] is not WaitLogCommand wait || _matched >= _index)
            {
                return;
            }

            if (entry.Text.Contains(wait.Text, StringComparison.Ordinal))
            {
                _matched = _index;
                if (_index + 1 < commands.Count && commands[_index + 1] is WaitLogCommand)
                {
                    _index++;
                }
            }
        }
    }
}
