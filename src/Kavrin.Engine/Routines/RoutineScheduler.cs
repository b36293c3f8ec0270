/*
 * Steps iterator-based routines from one list that Start appends to and two passes walk.
 * ResumeAfterUpdate tests each unfinished routine with IsReadyAfterUpdate, ResumeEndOfFrame picks
 * those waiting for the end of the frame, and both hand the ready ones to Step. Step advances the
 * innermost iterator until it yields something to wait for, which it records on the Routine as a
 * wait kind and the earliest frame to resume. Finished routines stay in the list, marked done,
 * until ResumeAfterUpdate compacts it after its loop.
 */
using System.Collections;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Routines;

/// <summary>
/// Runs the routines of one world. A routine's first step runs inside <see cref="Start"/>; later steps
/// resume after <c>Update</c>, or after drawing for end-of-frame waits. A routine yields null (next
/// frame), a wait instruction, another routine's handle, or a nested routine that runs to its end.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private bool _inEndOfFrame;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _routines.Count(r => !r.IsDone);

    public Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (host.DestroyedFlag || !host.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on \"{host.GameObject.Name}\": the object is inactive or destroyed");
        }

        var routine = new Routine(host, body);
        _routines.Add(routine);
        host.RoutineCount++;
        // The first step runs before the caller has the handle, so a body that never waits comes
        // back already done.
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour host)
    {
        if (host.RoutineCount == 0)
        {
            return;
        }

        // Stop only marks a routine and clears its state; the list keeps its length, so a step may
        // call this while a pass is walking it.
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Host, host))
            {
                r.Stop();
            }
        }

        host.RoutineCount = 0;
    }

    internal void ResumeAfterUpdate()
    {
        // The count is fixed up front: a routine started by a step lands past it, having already
        // run its first step in Start.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && IsReadyAfterUpdate(r))
            {
                Step(r);
            }
        }

        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            var count = _routines.Count;
            var frame = _world.Time.FrameCount;
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame && frame >= r.ResumeFrame)
                {
                    Step(r);
                }
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    private bool IsReadyAfterUpdate(Routine r)
    {
        var clock = _world.Time;
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return clock.FrameCount >= r.ResumeFrame;
            case RoutineWait.GameTime:
                return clock.FrameCount >= r.ResumeFrame && clock.TimeAsDouble >= r.WakeTime;
            case RoutineWait.RealTime:
                return clock.FrameCount >= r.ResumeFrame && clock.RealtimeSinceStartup >= r.WakeTime;
            case RoutineWait.OtherRoutine:
                // An awaited routine that was stopped or failed also counts as done. A waiter
                // later in the list than the awaited one can resume in the same pass, an earlier
                // one only in the next.
                return clock.FrameCount >= r.ResumeFrame && (r.Awaited is null || r.Awaited.IsDone);
            // The guard comes first so the predicate is not called in the frame that yielded it.
            case RoutineWait.Condition when clock.FrameCount < r.ResumeFrame:
                return false;
            case RoutineWait.Condition:
                try
                {
                    return r.Condition is null || r.Condition();
                }
                catch (Exception e)
                {
                    Fail(r, e);
                    return false;
                }

            default:
                return false;
        }
    }

    /// <summary>
    /// Runs on without a pause through finished nested iterators and awaited routines that are
    /// already done, so neither costs a frame.
    /// </summary>
    private void Step(Routine r)
    {
        var clock = _world.Time;
        while (!r.IsDone)
        {
            var top = r.Top;
            if (top is null)
            {
                r.Finish();
                break;
            }

            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            // Finish has emptied the stack by now, so going on to Pop would throw.
            if (r.IsDone)
            {
                // the step stopped its own routine
                return;
            }

            if (!moved)
            {
                r.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait(r, RoutineWait.NextFrame, clock.FrameCount + 1);
                    return;
                case WaitForSeconds s:
                    Wait(r, RoutineWait.GameTime, clock.FrameCount + 1);
                    // Yielding 0.5 seconds at time 2.0 in frame 10 resumes in the first pass with
                    // frame 11 or later and time at least 2.5; zero seconds still waits a frame.
                    r.WakeTime = clock.TimeAsDouble + s.Seconds;
                    return;
                case WaitForRealtime s:
                    Wait(r, RoutineWait.RealTime, clock.FrameCount + 1);
                    r.WakeTime = clock.RealtimeSinceStartup + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    // Asked for before the end-of-frame pass of frame 10, this resumes in frame
                    // 10; asked for during that pass, in frame 11.
                    Wait(r, RoutineWait.EndOfFrame, _inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount);
                    return;
                case WaitUntil u:
                    Wait(r, RoutineWait.Condition, clock.FrameCount + 1);
                    // Set after Wait, which clears it.
                    r.Condition = u.Condition;
                    return;
                case Routine other when ReferenceEquals(other, r):
                    // a mistake in the routine, not in the frame: it ends like any failing step
                    Fail(r, new InvalidOperationException("A routine cannot wait for itself"));
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    Wait(r, RoutineWait.OtherRoutine, clock.FrameCount + 1);
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    Wait(r, RoutineWait.NextFrame, clock.FrameCount + 1);
                    return;
            }
        }

        r.Host.RoutineCount = Math.Max(0, r.Host.RoutineCount - 1);
    }

    private static void Wait(Routine r, RoutineWait wait, int resumeFrame)
    {
        r.Wait = wait;
        r.ResumeFrame = resumeFrame;
        r.Condition = null;
        r.Awaited = null;
    }

    private void Fail(Routine r, Exception e)
    {
        _world.Logger.Exception(e, $"in a routine of {r.Host.GetType().Name} on \"{r.Host.GameObject.Name}\"");
        r.Finish();
        // Clamped because a step that calls StopAll, which zeroes the count, and then throws still
        // gets here.
        r.Host.RoutineCount = Math.Max(0, r.Host.RoutineCount - 1);
    }

    private void Compact() => _routines.RemoveAll(static r => r.IsDone);
}
