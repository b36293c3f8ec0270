namespace Kavrin.Engine.Promises;

/// <summary>
/// The ways a user handler settles the promise that follows it. The handler alone sits inside the try,
/// so only its own exceptions turn into rejections.
/// </summary>
internal static class PromiseSteps
{
    public static void ResolveAfter(Promise target, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            target.Reject(ex);
            return;
        }
        target.Resolve();
    }

    public static void ResolveWith<T>(Promise<T> target, Func<T> handler)
    {
        T value;
        try
        {
            value = handler();
        }
        catch (Exception ex)
        {
            target.Reject(ex);
            return;
        }
        target.Resolve(value);
    }

    public static void Follow(Promise target, Func<IPromise> handler)
    {
        if (Next(target, target.Reject, handler) is { } next)
        {
            next.Then(target.Resolve, target.Reject);
        }
    }

    public static void Follow<T>(Promise<T> target, Func<IPromise<T>> handler)
    {
        if (Next(target, target.Reject, handler) is { } next)
        {
            next.Then(target.Resolve, target.Reject);
        }
    }

    /// <summary>Runs a handler at the end of a chain, where nobody is left to receive its exception.</summary>
    public static void RunLast(object sender, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Promise.ReportUnhandled(sender, ex);
        }
    }

    public static InvalidOperationException NotPending(string action, PromiseState state) =>
        new($"Cannot {action} a promise that is already {state}; only a Pending promise can be settled.");

    /// <summary>The promise <paramref name="handler"/> hands back for <paramref name="target"/> to follow, or null once it has rejected it instead.</summary>
    private static TNext? Next<TNext>(object target, Action<Exception> reject, Func<TNext> handler)
        where TNext : class
    {
        TNext next;
        try
        {
            next = handler() ?? throw new InvalidOperationException("A promise handler returned null instead of a promise.");
        }
        catch (Exception ex)
        {
            reject(ex);
            return null;
        }
        if (ReferenceEquals(next, target))
        {
            reject(SelfWait());
            return null;
        }
        return next;
    }

    private static InvalidOperationException SelfWait() =>
        new("A promise handler returned the very promise it feeds, which could never settle.");
}
