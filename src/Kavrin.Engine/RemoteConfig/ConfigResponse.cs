namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// What one fetch ended with. A fetch that fell back to the saved or the empty config is still
/// <see cref="ConfigRequestStatus.Success"/>, with origin Cached or Default and the source's failure in <see cref="Error"/>.
/// </summary>
public sealed record ConfigResponse(ConfigOrigin RequestOrigin, ConfigRequestStatus Status, string? Error, string EnvironmentId);
