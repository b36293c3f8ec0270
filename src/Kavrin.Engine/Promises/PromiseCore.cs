namespace Kavrin.Engine.Promises;

/// <summary>
/// The state both promise kinds share: pending, resolved with a value or rejected with a reason, and the
/// continuations waiting for that. A plain promise keeps a <see cref="NoValue"/> here.
/// </summary>
internal sealed class PromiseCore<T>
{
    // Filled only while pending; handlers attached after settling run straight away instead.
    private List<Action>? _continuations;
    private T? _value;

    public PromiseState State { get; private set; }

    public Exception? RejectionReason { get; private set; }

    /// <summary>The resolved value; only meaningful once <see cref="State"/> is Resolved.</summary>
    public T Value => _value!;

    public bool IsResolved => State == PromiseState.Resolved;

    public void Resolve(T value)
    {
        if (State != PromiseState.Pending)
        {
            throw PromiseSteps.NotPending("resolve", State);
        }
        _value = value;
        State = PromiseState.Resolved;
        RunContinuations();
    }

    public void Reject(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (State != PromiseState.Pending)
        {
            throw PromiseSteps.NotPending("reject", State);
        }
        RejectionReason = ex;
        State = PromiseState.Rejected;
        RunContinuations();
    }

    public void WhenSettled(Action continuation)
    {
        if (State == PromiseState.Pending)
        {
            (_continuations ??= []).Add(continuation);
        }
        else
        {
            continuation();
        }
    }

    /// <summary>
    /// Settles <paramref name="result"/> once this promise settles: <paramref name="onResolved"/> gets the value,
    /// and a rejection goes on to <paramref name="result"/> as it is.
    /// </summary>
    public Promise Chain(Promise result, Action<Promise, T> onResolved) => Chain(result, onResolved, PassOn);

    /// <inheritdoc cref="Chain(Promise, Action{Promise, T})"/>
    public Promise<TOut> Chain<TOut>(Promise<TOut> result, Action<Promise<TOut>, T> onResolved) => Chain(result, onResolved, PassOn);

    /// <summary>
    /// Settles <paramref name="result"/> once this promise settles: <paramref name="onResolved"/> gets the value,
    /// <paramref name="onRejected"/> the reason. Returns <paramref name="result"/>.
    /// </summary>
    public TResult Chain<TResult>(TResult result, Action<TResult, T> onResolved, Action<TResult, Exception> onRejected)
    {
        WhenSettled(() =>
        {
            if (IsResolved)
            {
                onResolved(result, _value!);
            }
            else
            {
                onRejected(result, RejectionReason!);
            }
        });
        return result;
    }

    /// <summary>A plain promise that resolves when this one does and runs <paramref name="onRejected"/> on a rejection.</summary>
    public Promise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return Chain(new Promise(), static (result, _) => result.Resolve(), (result, ex) => PromiseSteps.ResolveAfter(result, () => onRejected(ex)));
    }

    /// <summary>Runs <paramref name="onComplete"/> either way, then passes this outcome on through <paramref name="resolve"/> or <paramref name="reject"/>; a throw rejects instead.</summary>
    public void Finally(Action onComplete, Action<T> resolve, Action<Exception> reject)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        WhenSettled(() =>
        {
            try
            {
                onComplete();
            }
            catch (Exception ex)
            {
                reject(ex);
                return;
            }
            if (IsResolved)
            {
                resolve(_value!);
            }
            else
            {
                reject(RejectionReason!);
            }
        });
    }

    /// <summary>Ends a chain: a rejection goes to the unhandled report with <paramref name="sender"/>.</summary>
    public void Done(object sender) => WhenSettled(() =>
    {
        if (State == PromiseState.Rejected)
        {
            Promise.ReportUnhandled(sender, RejectionReason!);
        }
    });

    /// <summary>Ends a chain with handlers; a missing <paramref name="onRejected"/> reports the rejection as unhandled.</summary>
    public void Done(object sender, Action<T> onResolved, Action<Exception>? onRejected)
    {
        WhenSettled(() =>
        {
            if (IsResolved)
            {
                PromiseSteps.RunLast(sender, () => onResolved(_value!));
            }
            else if (onRejected is null)
            {
                Promise.ReportUnhandled(sender, RejectionReason!);
            }
            else
            {
                PromiseSteps.RunLast(sender, () => onRejected(RejectionReason!));
            }
        });
    }

    private static void PassOn(Promise result, Exception ex) => result.Reject(ex);

    private static void PassOn<TOut>(Promise<TOut> result, Exception ex) => result.Reject(ex);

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
