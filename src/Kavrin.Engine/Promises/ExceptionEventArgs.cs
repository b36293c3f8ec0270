namespace Kavrin.Engine.Promises;

/// <summary>Carries a promise rejection that reached the end of a chain with nobody to handle it.</summary>
public sealed class ExceptionEventArgs(Exception exception) : EventArgs
{
    public Exception Exception { get; } = exception;
}
