namespace Kavrin.Engine.Promises;

/// <summary>The form held by whoever produces the value.</summary>
public interface IPendingPromise<T> : IPromise<T>
{
    /// <exception cref="InvalidOperationException">The promise is no longer pending.</exception>
    void Resolve(T value);

    /// <exception cref="InvalidOperationException">The promise is no longer pending.</exception>
    void Reject(Exception ex);
}
