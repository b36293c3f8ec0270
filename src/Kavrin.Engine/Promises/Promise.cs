using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Promises;

/// <summary>
/// A promise without a value. Everything runs synchronously on the caller's thread: the engine is
/// single-threaded, so there is no locking. Left unsealed so systems can derive their own promise kinds.
/// </summary>
public class Promise : IPendingPromise
{
    private readonly PromiseCore<NoValue> _core = new();

    /// <summary>
    /// Raised with the promise that ended the chain as sender when a rejection reaches <c>Done</c> unhandled,
    /// or a <c>Done</c> handler throws. With no subscriber the rejection goes to <see cref="Log.Error"/>.
    /// </summary>
    public static event EventHandler<ExceptionEventArgs>? UnhandledException;

    public PromiseState CurState => _core.State;

    /// <summary>Why the promise was rejected; null while pending or when resolved.</summary>
    public Exception? RejectionReason => _core.RejectionReason;

    public static IPromise Resolved()
    {
        var promise = new Promise();
        promise.Resolve();
        return promise;
    }

    public static IPromise Rejected(Exception ex)
    {
        var promise = new Promise();
        promise.Reject(ex);
        return promise;
    }

    /// <summary>Resolves when every promise has resolved; rejects with the first rejection. Empty resolves at once.</summary>
    public static IPromise All(params IPromise[] promises) => All((IEnumerable<IPromise>)promises);

    /// <inheritdoc cref="All(IPromise[])"/>
    public static IPromise All(IEnumerable<IPromise> promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        var list = promises.ToList();
        if (list.Contains(null!))
        {
            throw new ArgumentException("Promise.All was given a null promise.", nameof(promises));
        }

        var result = new Promise();
        var remaining = list.Count;
        if (remaining == 0)
        {
            result.Resolve();
            return result;
        }
        foreach (var promise in list)
        {
            promise.Then(
                () =>
                {
                    remaining--;
                    if (remaining == 0 && result.CurState == PromiseState.Pending)
                    {
                        result.Resolve();
                    }
                },
                ex =>
                {
                    // only the first rejection counts; the rest arrive at an already settled result
                    if (result.CurState == PromiseState.Pending)
                    {
                        result.Reject(ex);
                    }
                });
        }
        return result;
    }

    public void Resolve() => _core.Resolve(default);

    public void Reject(Exception ex) => _core.Reject(ex);

    public IPromise Then(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise(), (result, _) => PromiseSteps.ResolveAfter(result, onResolved));
    }

    public IPromise Then(Action onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        return _core.Chain(new Promise(),
            (result, _) => PromiseSteps.ResolveAfter(result, onResolved),
            (result, ex) => PromiseSteps.ResolveAfter(result, () => onRejected(ex)));
    }

    public IPromise Then(Func<IPromise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise(), (result, _) => PromiseSteps.Follow(result, onResolved));
    }

    public IPromise<T> Then<T>(Func<IPromise<T>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise<T>(), (result, _) => PromiseSteps.Follow(result, onResolved));
    }

    public IPromise Catch(Action<Exception> onRejected) => _core.Catch(onRejected);

    public IPromise Finally(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var result = new Promise();
        _core.Finally(onComplete, _ => result.Resolve(), result.Reject);
        return result;
    }

    public void Done() => _core.Done(this);

    public void Done(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        _core.Done(this, _ => onResolved(), null);
    }

    public void Done(Action onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        _core.Done(this, _ => onResolved(), onRejected);
    }

    /// <summary>Drops every subscriber of <see cref="UnhandledException"/>.</summary>
    internal static void ResetStatics() => UnhandledException = null;

    /// <summary>
    /// Hands an unhandled rejection to the subscribers, or to the log when there are none. A subscriber that
    /// throws must not break the settling that called us, so its failure and the rejection both go to the log.
    /// </summary>
    internal static void ReportUnhandled(object sender, Exception ex)
    {
        var subscribers = UnhandledException;
        if (subscribers is null)
        {
            Log.Error("Unhandled promise rejection: " + ex);
            return;
        }
        var args = new ExceptionEventArgs(ex);
        foreach (var subscriber in subscribers.GetInvocationList().Cast<EventHandler<ExceptionEventArgs>>())
        {
            try
            {
                subscriber(sender, args);
            }
            catch (Exception subscriberFailure)
            {
                Log.Error("Unhandled promise rejection: " + ex);
                Log.Error("A Promise.UnhandledException subscriber threw: " + subscriberFailure);
            }
        }
    }
}
