namespace Kavrin.Engine.Promises;

/// <summary>
/// The read-only face of a promise that carries a value; the same settling rules as <see cref="IPromise"/>.
/// </summary>
public interface IPromise<T>
{
    PromiseState CurState { get; }

    /// <summary>Runs <paramref name="onResolved"/> with the value; a rejection passes on to the result.</summary>
    IPromise Then(Action<T> onResolved);

    /// <summary>Runs one of the two handlers; the result resolves once it has run, or rejects if it throws.</summary>
    IPromise Then(Action<T> onResolved, Action<Exception> onRejected);

    /// <summary>
    /// Maps the value. A handler whose declared return type is a concrete promise class binds here rather
    /// than to the chaining overload, so return it typed as <see cref="IPromise{T}"/> to chain it.
    /// </summary>
    IPromise<TOut> Then<TOut>(Func<T, TOut> onResolved);

    /// <summary>On success, the result follows the value promise the handler returns.</summary>
    IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved);

    /// <summary>On success, the result follows the promise the handler returns.</summary>
    IPromise Then(Func<T, IPromise> onResolved);

    /// <summary>Handles a rejection and drops the value; the result resolves after the handler ran, or rejects if it throws.</summary>
    IPromise Catch(Action<Exception> onRejected);

    /// <summary>Recovers from a rejection with a replacement value; a success passes its value through.</summary>
    IPromise<T> Catch(Func<Exception, T> onRejected);

    /// <summary>Runs on either outcome; the result settles like this promise, or rejects if the action throws.</summary>
    IPromise<T> Finally(Action onComplete);

    /// <summary>Ends the chain; a rejection arriving here is reported through <see cref="Promise.UnhandledException"/>.</summary>
    void Done();

    /// <summary>Ends the chain; a rejection, or an exception thrown by the handler, is reported as unhandled.</summary>
    void Done(Action<T> onResolved);

    /// <summary>Ends the chain; an exception thrown by either handler is reported as unhandled.</summary>
    void Done(Action<T> onResolved, Action<Exception> onRejected);
}
