using System.Collections;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Routines;

/// <summary>Handle of a running routine: a resumable sequence of steps hosted by a behaviour.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Behaviour Host { get; }

    /// <summary>Ended by itself or stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsStopped { get; private set; }

    internal RoutineWait Wait { get; set; }

    internal int ResumeFrame { get; set; }

    internal double WakeTime { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal IEnumerator? Top => _stack.Count > 0 ? _stack.Peek() : null;

    /// <summary>Stops the routine; it never runs another step.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsStopped = true;
        Finish();
    }

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    internal void Pop() => _stack.Pop();

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }
}

internal enum RoutineWait
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Condition,
    OtherRoutine,
}
