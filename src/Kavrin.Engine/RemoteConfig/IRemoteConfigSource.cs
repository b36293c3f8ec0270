namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// Where config documents come from. A source answers failures with <see cref="ConfigSourceResult.Failure"/>
/// rather than throwing (an exception is still caught and treated as a failure); it may do its I/O on any thread
/// and should give up when <paramref name="cancellationToken"/> fires.
/// </summary>
public interface IRemoteConfigSource
{
    Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken);
}
