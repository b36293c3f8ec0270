/*
 * Gives typed chaining over a PromiseCore<T>, which holds the state, the value and the waiting
 * continuations. Then, Catch and Finally return a new promise and register a continuation that
 * settles it, mostly through PromiseSteps. On a pending promise that continuation runs inside the
 * later Resolve or Reject; on a settled one it runs before the chaining call returns. Done returns
 * nothing, so a rejection without a handler, or a handler's own exception, goes to
 * Promise.ReportUnhandled.
 */
namespace Kavrin.Engine.Promises;

/// <summary>
/// A promise of a value, with the same synchronous, single-threaded rules as <see cref="Promise"/>.
/// Left unsealed so systems can derive their own promise kinds.
/// </summary>
public class Promise<T> : IPendingPromise<T>
{
    private readonly PromiseCore<T> _core = new();

    public PromiseState CurState => _core.State;

    /// <summary>Why the promise was rejected; null while pending or when resolved.</summary>
    public Exception? RejectionReason => _core.RejectionReason;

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

    /// <summary>
    /// Settling works once: a later Resolve or Reject throws InvalidOperationException. Waiting
    /// handlers run in attachment order before this returns.
    /// </summary>
    public void Resolve(T value) => _core.Resolve(value);

    public void Reject(Exception ex) => _core.Reject(ex);

    public IPromise Then(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise(), (result, value) => PromiseSteps.ResolveAfter(result, () => onResolved(value)));
    }

    public IPromise Then(Action<T> onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        // Only one handler runs, so an exception from onResolved rejects the returned promise
        // without reaching this onRejected.
        return _core.Chain(new Promise(),
            (result, value) => PromiseSteps.ResolveAfter(result, () => onResolved(value)),
            (result, ex) => PromiseSteps.ResolveAfter(result, () => onRejected(ex)));
    }

    public IPromise<TOut> Then<TOut>(Func<T, TOut> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise<TOut>(), (result, value) => PromiseSteps.ResolveWith(result, () => onResolved(value)));
    }

    public IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        // The result stays pending until the promise from onResolved settles; a null one rejects
        // it.
        return _core.Chain(new Promise<TOut>(), (result, value) => PromiseSteps.Follow(result, () => onResolved(value)));
    }

    public IPromise Then(Func<T, IPromise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return _core.Chain(new Promise(), (result, value) => PromiseSteps.Follow(result, () => onResolved(value)));
    }

    public IPromise Catch(Action<Exception> onRejected) => _core.Catch(onRejected);

    public IPromise<T> Catch(Func<Exception, T> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        // A rejection handled by ex => 0 resolves the result with 0; if the handler throws, its
        // exception becomes the new reason.
        return _core.Chain(new Promise<T>(),
            static (result, value) => result.Resolve(value),
            (result, ex) => PromiseSteps.ResolveWith(result, () => onRejected(ex)));
    }

    public IPromise<T> Finally(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var result = new Promise<T>();
        // The value or reason passes through unchanged unless onComplete throws, which rejects
        // with that exception instead.
        _core.Finally(onComplete, result.Resolve, result.Reject);
        return result;
    }

    public void Done() => _core.Done(this);

    public void Done(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        // The null makes the core report a rejection as unhandled.
        _core.Done(this, onResolved, null);
    }

    public void Done(Action<T> onResolved, Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        _core.Done(this, onResolved, onRejected);
    }
}
