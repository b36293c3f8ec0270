using System.Collections;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Routines;

namespace Tools;

/// <summary>
/// Resolves promises after a real-time delay, a number of frames, a routine or a condition, on a hidden
/// host of its own that survives scene loads. The waits resolve without checking the promise's state,
/// so a caller ends one early with <see cref="WaitAbort"/> before settling the promise itself.
/// </summary>
public static class PromiseExtensions
{
    public const string HostName = "Promise Routine Runner";

    private static readonly Dictionary<IPendingPromise, Routine> _promiseDictionary = new(ReferenceEqualityComparer.Instance);
    private static PromiseMono? _routineBehaviour;

    /// <summary>Resolves <paramref name="promise"/> after <paramref name="seconds"/> of real time.</summary>
    public static IPendingPromise WaitFor(this IPendingPromise promise, float seconds) => Register(promise, RealTimeDelay(promise, seconds));

    /// <summary>Resolves <paramref name="promise"/> after <paramref name="frames"/> ends of frame.</summary>
    public static IPendingPromise WaitForFrames(this IPendingPromise promise, int frames) => Register(promise, Frames(promise, frames));

    /// <summary>Runs <paramref name="routine"/> to its end as a nested routine, then resolves.</summary>
    public static IPendingPromise WaitFor(this IPendingPromise promise, IEnumerator routine) => Register(promise, Nested(promise, routine));

    /// <summary>Waits until the running routine behind <paramref name="routine"/> has ended, then resolves.</summary>
    public static IPendingPromise WaitFor(this IPendingPromise promise, Routine routine) => Register(promise, Running(promise, routine));

    /// <summary>Checks <paramref name="predicate"/> once per frame and resolves when it holds.</summary>
    public static IPendingPromise WaitFor(this IPendingPromise promise, Func<bool> predicate) => Register(promise, Predicate(promise, predicate));

    /// <summary>Stops the wait that would resolve <paramref name="promise"/>; the promise is left as it is.</summary>
    public static void WaitAbort(this IPendingPromise promise)
    {
        if (!_promiseDictionary.TryGetValue(promise, out var routine))
        {
            Log.Warning("No routine found to abort");
            return;
        }

        _routineBehaviour?.StopRoutine(routine);
        _promiseDictionary.Remove(promise);
    }

    public static void TryResolve(this IPendingPromise promise)
    {
        if (promise.IsPending())
        {
            promise.Resolve();
        }
    }

    /// <summary>True only for the concrete promise (or a subclass) while it is pending.</summary>
    public static bool IsPending(this IPendingPromise? promise) => promise is Promise p && p.CurState == PromiseState.Pending;

    public static bool IsPending<T>(this IPendingPromise<T>? promise) => promise is Promise<T> p && p.CurState == PromiseState.Pending;

    internal static bool IsRegistered(IPendingPromise promise) => _promiseDictionary.ContainsKey(promise);

    internal static void ResetStatics()
    {
        _promiseDictionary.Clear();
        _routineBehaviour = null;
    }

    private static IPendingPromise Register(IPendingPromise promise, IEnumerator body)
    {
        var host = AssureInit();
        var routine = host.StartRoutine(body);
        _promiseDictionary[promise] = routine;
        promise.Finally(() => _promiseDictionary.Remove(promise));
        return promise;
    }

    private static PromiseMono AssureInit()
    {
        // promises carry no world, so the waits run in the world stepping now; a host of another
        // world (tests run several) counts as gone for this one
        var world = World.Current ?? throw new InvalidOperationException("No world is running, so there is nothing to wait in");
        if (_routineBehaviour != null && ReferenceEquals(_routineBehaviour.World, world))
        {
            return _routineBehaviour;
        }

        var host = new GameObject(world, HostName) { Hidden = true };
        EngineObject.DontDestroyOnLoad(host);
        _routineBehaviour = host.AddComponent<PromiseMono>();
        return _routineBehaviour;
    }

    private static IEnumerator RealTimeDelay(IPendingPromise promise, float seconds)
    {
        yield return new WaitForRealtime(seconds);
        promise.Resolve();
    }

    private static IEnumerator Frames(IPendingPromise promise, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }

        promise.Resolve();
    }

    private static IEnumerator Nested(IPendingPromise promise, IEnumerator routine)
    {
        yield return routine;
        promise.Resolve();
    }

    private static IEnumerator Running(IPendingPromise promise, Routine routine)
    {
        yield return routine;
        promise.Resolve();
    }

    private static IEnumerator Predicate(IPendingPromise promise, Func<bool> predicate)
    {
        while (!predicate())
        {
            yield return null;
        }

        promise.Resolve();
    }
}
