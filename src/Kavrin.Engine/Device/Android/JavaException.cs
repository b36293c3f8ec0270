namespace Kavrin.Engine.Device.Android;

/// <summary>An error raised on the platform side of the bridge.</summary>
public sealed class JavaException(string message) : Exception(message);
