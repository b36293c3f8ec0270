using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Routines;

namespace Services;

/// <summary>
/// The timing service on a host of its own, so a caller that is switched off does not take its timers
/// with it. All time is game time. Every call makes a fresh promise and a fresh routine.
/// </summary>
public sealed class TimeService : Behaviour, ICoroutineService
{
    public Routine StartCoroutine(IEnumerator coroutineBody) => StartRoutine(coroutineBody);

    public void StopCoroutine(Routine coroutine) => StopRoutine(coroutine);

    public IPendingPromise WaitForTime(float timeToWait)
    {
        var completionPromise = new Promise();
        StartCoroutine(TimeWait(timeToWait, completionPromise));
        return completionPromise;
    }

    public IPromise WaitForFrames(int framesToWait)
    {
        var completionPromise = new Promise();
        StartCoroutine(FrameWait(framesToWait, completionPromise));
        return completionPromise;
    }

    public IPromise DoEveryFrameDuring(Action<float> toDo, float time)
    {
        var completionPromise = new Promise();
        StartCoroutine(EveryFrame(World.Time.TimeAsDouble, time, toDo, completionPromise));
        return completionPromise;
    }

    public IPendingPromise DoEverySecondDuring(Action<float> toDo, float time)
    {
        var completionPromise = new Promise();
        var routine = StartCoroutine(EverySecond(World.Time.TimeAsDouble, time, toDo, completionPromise));
        completionPromise.Then(() =>
        {
            if (routine is not null)
            {
                StopCoroutine(routine);
            }
        });
        return completionPromise;
    }

    private static IEnumerator TimeWait(float timeToWait, Promise completionPromise)
    {
        yield return new WaitForSeconds(timeToWait);
        if (completionPromise.CurState == PromiseState.Pending)
        {
            completionPromise.Resolve();
        }
    }

    private static IEnumerator FrameWait(int framesToWait, Promise completionPromise)
    {
        var i = 0;
        while (i < framesToWait)
        {
            yield return null;
            i++;
        }

        completionPromise.Resolve();
    }

    private IEnumerator EveryFrame(double initialTime, float time, Action<float>? toDo, Promise completionPromise)
    {
        float progress;
        do
        {
            // a duration of zero or less is over at once: one call with the full progress
            progress = time > 0f ? (float)Math.Min((World.Time.TimeAsDouble - initialTime) / time, 1.0) : 1f;
            toDo?.Invoke(progress);
            yield return null;
        }
        while (progress < 1f);

        completionPromise.Resolve();
    }

    private IEnumerator EverySecond(double initialTime, float time, Action<float>? toDo, Promise completionPromise)
    {
        float progress;
        do
        {
            if (completionPromise.CurState != PromiseState.Pending)
            {
                yield break;
            }

            // each wait starts from the call, so the calls come about a second apart and the last may get a hair below zero;
            // a duration of zero or less is over at once, with nothing left
            var elapsed = World.Time.TimeAsDouble - initialTime;
            progress = time > 0f ? (float)Math.Min(elapsed / time, 1.0) : 1f;
            toDo?.Invoke(time > 0f ? (float)(time - elapsed) : 0f);
            yield return new WaitForSeconds(1f);
        }
        while (progress < 1f);

        // someone else may have rejected it during the last second; a settled promise is left alone
        if (completionPromise.CurState == PromiseState.Pending)
        {
            completionPromise.Resolve();
        }
    }
}
