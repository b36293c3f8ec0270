namespace Kavrin.Engine.Signals;

/// <summary>A signal was used in a way its bus does not allow: undeclared, declared twice, or a handler mix-up.</summary>
public sealed class SignalException : Exception
{
    public SignalException(string message)
        : base(message)
    {
    }
}
