namespace Kavrin.Engine.Signals;

/// <summary>One declared signal type on one bus, with everyone subscribed to it.</summary>
internal sealed class SignalDeclaration(SignalSubscriberRule rule)
{
    public SignalSubscriberRule Rule { get; } = rule;

    /// <summary>
    /// Replaced, never changed in place, so a fire that holds the old array is working on a snapshot and
    /// handlers added or removed meanwhile count from the next fire.
    /// </summary>
    public Subscription[] Subscriptions { get; private set; } = [];

    public bool Contains(Delegate handler) => IndexOf(handler) >= 0;

    public void Add(Delegate handler, SignalBus owner) => Subscriptions = [.. Subscriptions, new Subscription(handler, owner)];

    public bool Remove(Delegate handler)
    {
        var index = IndexOf(handler);
        if (index < 0)
        {
            return false;
        }

        Subscriptions = [.. Subscriptions[..index], .. Subscriptions[(index + 1)..]];
        return true;
    }

    public void RemoveOwnedBy(SignalBus owner) =>
        Subscriptions = [.. Subscriptions.Where(s => !ReferenceEquals(s.Owner, owner))];

    private int IndexOf(Delegate handler) => Array.FindIndex(Subscriptions, s => s.Handler.Equals(handler));

    /// <param name="Owner">The bus the handler subscribed through, so a child scope can take its handlers with it.</param>
    public readonly record struct Subscription(Delegate Handler, SignalBus Owner);
}
