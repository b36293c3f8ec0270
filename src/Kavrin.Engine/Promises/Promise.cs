using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Promises;

/// <summary>
/// A promise without a value. Everything runs synchronously on the caller's thread: the engine is
/// single-threaded, so there is no locking. Left unsealed so systems can derive their own promise kinds.
/// </summary>
public class Promise : IPendingPromise
{
    // Filled only while pending; handlers attached after settling run straight away instead.
    private List<Action>? _continuations;
    private PromiseState _state;
    private Exception? _rejectionReason;

    /// <summary>
    /// Raised with the promise that ended the chain as sender when a rejection reaches <c>Done</c> unhandled,
    /// or a <c>Done</c> handler throws. With no subscriber the rejection goes to <see cref="Log.Error"/>.
    /// </summary>
    public static event EventHandler<ExceptionEventArgs>? UnhandledException;

    public PromiseState CurState => _state;

    /// <summary>Why the promise was rejected; null while pending or when resolved.</summary>
    public Exception? RejectionReason => _rejectionReason;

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

    public void Resolve()
    {
        if (_state != PromiseState.Pending)
        {
            throw PromiseSteps.NotPending("resolve", _state);
        }
        _state = PromiseState.Resolved;
        RunContinuations();
    }

    public void Reject(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (_state != PromiseState.Pending)
        {
            throw PromiseSteps.NotPending("reject", _state);
        }
        _rejectionReason = ex;
        _state = PromiseState.Rejected;
        RunContinuations();
    }

    public IPromise Then(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.ResolveAfter(result, onResolved);
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise Then(Action onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.ResolveAfter(result, onResolved);
            }
            else
            {
                PromiseSteps.ResolveAfter(result, () => onRejected(_rejectionReason!));
            }
        });
        return result;
    }

    public IPromise Then(Func<IPromise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.Follow(result, onResolved);
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise<T> Then<T>(Func<IPromise<T>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise<T>();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.Follow(result, onResolved);
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                result.Resolve();
            }
            else
            {
                PromiseSteps.ResolveAfter(result, () => onRejected(_rejectionReason!));
            }
        });
        return result;
    }

    public IPromise Finally(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var result = new Promise();
        WhenSettled(() =>
        {
            try
            {
                onComplete();
            }
            catch (Exception ex)
            {
                result.Reject(ex);
                return;
            }
            if (_state == PromiseState.Resolved)
            {
                result.Resolve();
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public void Done() => WhenSettled(() =>
    {
        if (_state == PromiseState.Rejected)
        {
            ReportUnhandled(this, _rejectionReason!);
        }
    });

    public void Done(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.RunLast(this, onResolved);
            }
            else
            {
                ReportUnhandled(this, _rejectionReason!);
            }
        });
    }

    public void Done(Action onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.RunLast(this, onResolved);
            }
            else
            {
                PromiseSteps.RunLast(this, () => onRejected(_rejectionReason!));
            }
        });
    }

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

    private void WhenSettled(Action continuation)
    {
        if (_state == PromiseState.Pending)
        {
            (_continuations ??= []).Add(continuation);
        }
        else
        {
            continuation();
        }
    }

    private void RunContinuations()
    {
        var continuations = _continuations;
        _continuations = null;
        if (continuations is null)
        {
            return;
        }
        foreach (var continuation in continuations)
        {
            continuation();
        }
    }
}
