namespace Kavrin.Engine.Signals;

/// <summary>Whether a signal may be fired while nobody listens.</summary>
public enum SignalSubscriberRule
{
    Optional,

    /// <summary>Firing with no subscriber is a wiring mistake and throws <see cref="SignalException"/>.</summary>
    Required,
}
