using System.Collections;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Routines;

namespace Services;

/// <summary>Application-wide waits as promises, and routines on a host that outlives the caller.</summary>
public interface ICoroutineService
{
    Routine StartCoroutine(IEnumerator coroutineBody);

    void StopCoroutine(Routine coroutine);

    /// <summary>Resolves after <paramref name="timeToWait"/> seconds of game time; the caller may settle it first.</summary>
    IPendingPromise WaitForTime(float timeToWait);

    IPromise WaitForFrames(int framesToWait);

    /// <summary>Calls <paramref name="toDo"/> every frame with the progress 0..1 over <paramref name="time"/> seconds.</summary>
    IPromise DoEveryFrameDuring(Action<float> toDo, float time);

    /// <summary>Calls <paramref name="toDo"/> every second with the seconds left; resolving the promise stops it.</summary>
    IPendingPromise DoEverySecondDuring(Action<float> toDo, float time);
}
