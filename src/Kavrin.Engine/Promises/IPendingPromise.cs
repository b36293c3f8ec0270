namespace Kavrin.Engine.Promises;

/// <summary>The form held by whoever produces the outcome.</summary>
public interface IPendingPromise : IPromise
{
    /// <exception cref="InvalidOperationException">The promise is no longer pending.</exception>
    void Resolve();

    /// <exception cref="InvalidOperationException">The promise is no longer pending.</exception>
    void Reject(Exception ex);
}
