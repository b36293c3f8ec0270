namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// One fetch as a source sees it: the environment and the caller's user and app attributes as JSON text
/// (null when the caller passed null).
/// </summary>
public sealed record ConfigRequest(string EnvironmentId, string? UserAttributesJson, string? AppAttributesJson);
