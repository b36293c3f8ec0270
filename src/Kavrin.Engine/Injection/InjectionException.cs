namespace Kavrin.Engine.Injection;

/// <summary>A dependency that cannot be resolved or a binding that cannot be made.</summary>
public sealed class InjectionException(string message, Exception? inner = null) : Exception(message, inner);
