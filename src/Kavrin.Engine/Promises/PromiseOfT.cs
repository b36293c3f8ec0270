namespace Kavrin.Engine.Promises;

/// <summary>
/// A promise of a value, with the same synchronous, single-threaded rules as <see cref="Promise"/>.
/// Left unsealed so systems can derive their own promise kinds.
/// </summary>
public class Promise<T> : IPendingPromise<T>
{
    // Filled only while pending; handlers attached after settling run straight away instead.
    private List<Action>? _continuations;
    private PromiseState _state;
    private T? _value;
    private Exception? _rejectionReason;

    public PromiseState CurState => _state;

    /// <summary>Why the promise was rejected; null while pending or when resolved.</summary>
    public Exception? RejectionReason => _rejectionReason;

    public static IPromise<T> Resolved(T value)
    {
        var promise = new Promise<T>();
        promise.Resolve(value);
        return promise;
    }

    public static IPromise<T> Rejected(Exception ex)
    {
        var promise = new Promise<T>();
        promise.Reject(ex);
        return promise;
    }

    public void Resolve(T value)
    {
        if (_state != PromiseState.Pending)
        {
            throw PromiseSteps.NotPending("resolve", _state);
        }
        _value = value;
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

    public IPromise Then(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.ResolveAfter(result, () => onResolved(_value!));
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise Then(Action<T> onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.ResolveAfter(result, () => onResolved(_value!));
            }
            else
            {
                PromiseSteps.ResolveAfter(result, () => onRejected(_rejectionReason!));
            }
        });
        return result;
    }

    public IPromise<TOut> Then<TOut>(Func<T, TOut> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise<TOut>();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.ResolveWith(result, () => onResolved(_value!));
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise<TOut>();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.Follow(result, () => onResolved(_value!));
            }
            else
            {
                result.Reject(_rejectionReason!);
            }
        });
        return result;
    }

    public IPromise Then(Func<T, IPromise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.Follow(result, () => onResolved(_value!));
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

    public IPromise<T> Catch(Func<Exception, T> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var result = new Promise<T>();
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                result.Resolve(_value!);
            }
            else
            {
                PromiseSteps.ResolveWith(result, () => onRejected(_rejectionReason!));
            }
        });
        return result;
    }

    public IPromise<T> Finally(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var result = new Promise<T>();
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
                result.Resolve(_value!);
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
            Promise.ReportUnhandled(this, _rejectionReason!);
        }
    });

    public void Done(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.RunLast(this, () => onResolved(_value!));
            }
            else
            {
                Promise.ReportUnhandled(this, _rejectionReason!);
            }
        });
    }

    public void Done(Action<T> onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        WhenSettled(() =>
        {
            if (_state == PromiseState.Resolved)
            {
                PromiseSteps.RunLast(this, () => onResolved(_value!));
            }
            else
            {
                PromiseSteps.RunLast(this, () => onRejected(_rejectionReason!));
            }
        });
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
