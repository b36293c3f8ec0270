/*
 * Reads one environment's document as text and leaves parsing, saving and fallback to
 * RemoteConfigService, whose default source this is. The folder is fixed at construction; each
 * fetch then checks the id, the size and finally reads. A refused id or a missing, oversized or
 * unreadable file comes back as a failure result, while cancellation leaves as an exception that
 * the service catches.
 */
namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// Config documents shipped with the app: <c>&lt;content root&gt;/remote-config/&lt;environment id&gt;.json</c>.
/// The user and app attributes are not used: a packaged document is the same for everyone.
/// </summary>
public sealed class PackagedConfigSource : IRemoteConfigSource
{
    public const string FolderName = "remote-config";

    public PackagedConfigSource(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        // Made absolute once, so a later change of working directory does not move it.
        Folder = Path.GetFullPath(Path.Combine(contentRoot, FolderName));
    }

    public string Folder { get; }

    public async Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Checked first because the id becomes part of the file path.
        if (!ConfigEnvironment.IsValidId(request.EnvironmentId, out var problem))
        {
            return ConfigSourceResult.Failure(Folder, $"the environment id \"{request.EnvironmentId}\" is refused: {problem}");
        }

        var file = Path.Combine(Folder, request.EnvironmentId + ".json");
        try
        {
            // Length throws FileNotFoundException for a missing file, which the first catch
            // answers, so no existence check is needed.
            var length = new FileInfo(file).Length;
            // Tested before reading so an oversized file is never loaded; exactly 8,388,608 bytes
            // still passes.
            if (length > RemoteConfigService.MaxDocumentBytes)
            {
                return ConfigSourceResult.Failure(file, $"the file is {length / 1024} KB, more than the {RemoteConfigService.MaxDocumentBytes / 1024} KB a config may have");
            }

            return ConfigSourceResult.Success(file, await File.ReadAllTextAsync(file, cancellationToken).ConfigureAwait(false));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this catch must stay ahead of the general
            // one.
            return ConfigSourceResult.Failure(file, "no config is packaged for this environment");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ConfigSourceResult.Failure(file, $"the file could not be read: {e.Message}");
        }
    }
}
