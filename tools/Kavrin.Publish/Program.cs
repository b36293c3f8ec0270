/*
 * Passes two folder arguments to StorePublisher.Publish and turns the outcome into an exit code: 0
 * when published, 1 when a caught exception stops it, 2 for unusable arguments.
 */
using Kavrin.Publish;

const string usage = """
    Usage: Kavrin.Publish CONTENT_FOLDER STORE_FOLDER
      Writes a content store into STORE_FOLDER from CONTENT_FOLDER (laid out as content/ is: remote-config/,
      Assets/catalog.json, Assets/Models, Assets/Textures). Serve STORE_FOLDER from any static web server and
      start the app with --content-store URL, or type URL on the settings page.
    """;

// The length test comes first, so args[0] is read only when two arguments exist.
if (args.Length != 2 || args[0] is "--help" or "-h")
{
    Console.Error.WriteLine(usage);
    // A lone help flag gives 0; "--help x" gives 2.
    return args.Length == 1 && args[0] is "--help" or "-h" ? 0 : 2;
}

try
{
    var result = StorePublisher.Publish(args[0], args[1]);
    Console.WriteLine($"Published {result.Addresses} addresses in {result.Files} files ({result.Bytes:N0} bytes) to {Path.GetFullPath(args[1])}");
    return 0;
}
catch (Exception e) when (e is PublishException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Nothing could be published: {e.Message}");
    return 1;
}
