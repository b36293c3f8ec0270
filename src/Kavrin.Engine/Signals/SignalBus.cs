namespace Kavrin.Engine.Signals;

/// <summary>
/// Synchronous in-process signals: <see cref="Fire{TSignal}(TSignal)"/> calls every subscriber before it returns.
/// A signal type must be declared before use, on this bus or an ancestor; a child bus is a scope (a scene) whose
/// own declarations, and the handlers subscribed through it, end when it is disposed. Used on the main thread only.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly SignalBus? _parent;
    private readonly Dictionary<Type, SignalDeclaration> _declarations = [];

    // ancestor signals this bus subscribed handlers to, so Dispose can take those handlers back out
    private readonly HashSet<SignalDeclaration> _borrowed = [];
    private bool _disposed;

    public SignalBus(SignalBus? parent = null)
    {
        _parent = parent;
    }

    public void DeclareSignal<TSignal>(SignalSubscriberRule rule = SignalSubscriberRule.Optional)
    {
        ThrowIfDisposed();
        if (!_declarations.TryAdd(typeof(TSignal), new SignalDeclaration(rule)))
        {
            throw new SignalException($"Signal '{NameOf<TSignal>()}' is already declared on this bus.");
        }
    }

    /// <summary>Whether the signal is declared here or on an ancestor.</summary>
    public bool IsDeclared<TSignal>()
    {
        ThrowIfDisposed();
        return Lookup(typeof(TSignal)) is not null;
    }

    public void Subscribe<TSignal>(Action<TSignal> handler) => Add<TSignal>(handler);

    public void Subscribe<TSignal>(Action handler) => Add<TSignal>(handler);

    public void Unsubscribe<TSignal>(Action<TSignal> handler) => Remove<TSignal>(handler);

    public void Unsubscribe<TSignal>(Action handler) => Remove<TSignal>(handler);

    /// <summary>Removes the handler if it is subscribed; returns whether it was.</summary>
    public bool TryUnsubscribe<TSignal>(Action<TSignal> handler) => Find<TSignal>().Remove(handler);

    /// <inheritdoc cref="TryUnsubscribe{TSignal}(Action{TSignal})"/>
    public bool TryUnsubscribe<TSignal>(Action handler) => Find<TSignal>().Remove(handler);

    /// <summary>Calls every subscriber in subscription order; a handler's exception reaches the caller and stops the fire.</summary>
    public void Fire<TSignal>(TSignal signal)
    {
        var declaration = Find<TSignal>();
        var subscriptions = declaration.Subscriptions;
        if (subscriptions.Length == 0 && declaration.Rule == SignalSubscriberRule.Required)
        {
            throw new SignalException($"Signal '{NameOf<TSignal>()}' requires a subscriber, but none is subscribed.");
        }

        foreach (var subscription in subscriptions)
        {
            if (subscription.Handler is Action<TSignal> withSignal)
            {
                withSignal(signal);
            }
            else
            {
                ((Action)subscription.Handler)();
            }
        }
    }

    public void Fire<TSignal>()
        where TSignal : new() => Fire(new TSignal());

    /// <summary>Ends this bus's own declarations and unhooks the handlers subscribed through it to ancestor signals.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var declaration in _borrowed)
        {
            declaration.RemoveOwnedBy(this);
        }

        _borrowed.Clear();
        _declarations.Clear();
    }

    private void Add<TSignal>(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var declaration = Find<TSignal>();
        if (declaration.Contains(handler))
        {
            throw new SignalException($"The handler is already subscribed to signal '{NameOf<TSignal>()}'.");
        }

        declaration.Add(handler, this);
        if (!(_declarations.TryGetValue(typeof(TSignal), out var own) && ReferenceEquals(own, declaration)))
        {
            _borrowed.Add(declaration);
        }
    }

    private void Remove<TSignal>(Delegate handler)
    {
        if (!Find<TSignal>().Remove(handler))
        {
            throw new SignalException($"The handler is not subscribed to signal '{NameOf<TSignal>()}'.");
        }
    }

    private SignalDeclaration Find<TSignal>()
    {
        ThrowIfDisposed();
        return Lookup(typeof(TSignal))
            ?? throw new SignalException(
                $"Signal '{NameOf<TSignal>()}' has not been declared on this bus or its parents; "
                + $"call DeclareSignal<{NameOf<TSignal>()}>() when setting up the bus.");
    }

    private SignalDeclaration? Lookup(Type type)
    {
        // nearest first, so a child may shadow a parent's signal; a disposed ancestor has no declarations left
        for (var bus = this; bus is not null; bus = bus._parent)
        {
            if (bus._declarations.TryGetValue(type, out var declaration))
            {
                return declaration;
            }
        }

        return null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static string NameOf<TSignal>() => typeof(TSignal).Name;
}
