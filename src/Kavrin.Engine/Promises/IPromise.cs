namespace Kavrin.Engine.Promises;

/// <summary>
/// The read-only face of a promise that carries no value. Handlers attached to a settled promise run at
/// once; handlers attached while pending run in attachment order when it settles.
/// </summary>
public interface IPromise
{
    PromiseState CurState { get; }

    /// <summary>Runs <paramref name="onResolved"/> on success; a rejection passes on to the result untouched.</summary>
    IPromise Then(Action onResolved);

    /// <summary>Runs one of the two handlers; the result resolves once it has run, or rejects if it throws.</summary>
    IPromise Then(Action onResolved, Action<Exception> onRejected);

    /// <summary>On success, the result follows the promise the handler returns.</summary>
    IPromise Then(Func<IPromise> onResolved);

    /// <summary>On success, the result follows the value promise the handler returns.</summary>
    IPromise<T> Then<T>(Func<IPromise<T>> onResolved);

    /// <summary>Handles a rejection; the result resolves after the handler ran, or rejects if it throws.</summary>
    IPromise Catch(Action<Exception> onRejected);

    /// <summary>Runs on either outcome; the result settles like this promise, or rejects if the action throws.</summary>
    IPromise Finally(Action onComplete);

    /// <summary>Ends the chain; a rejection arriving here is reported through <see cref="Promise.UnhandledException"/>.</summary>
    void Done();

    /// <summary>Ends the chain; a rejection, or an exception thrown by the handler, is reported as unhandled.</summary>
    void Done(Action onResolved);

    /// <summary>Ends the chain; an exception thrown by either handler is reported as unhandled.</summary>
    void Done(Action onResolved, Action<Exception> onRejected);
}
