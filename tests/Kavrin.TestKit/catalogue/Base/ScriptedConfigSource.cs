using Kavrin.Engine.RemoteConfig;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>A configuration source that answers with the document it is given, or fails while it has none.</summary>
public sealed class ScriptedConfigSource(string? document) : IRemoteConfigSource
{
    public string? Document { get; set; } = document;

    public Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken) =>
        Task.FromResult(Document is { } text
            ? ConfigSourceResult.Success("test source", text)
            : ConfigSourceResult.Failure("test source", "the test source is offline"));

    /// <summary>A document with a cache version and the two catalogue parts written as JSON arrays.</summary>
    public static string Config(string cacheVersion, string part1, string part2) =>
        $$"""{"CacheVersion": "{{cacheVersion}}", "ModelDB_part1": {{part1}}, "ModelDB_part2": {{part2}}}""";

    /// <summary>One catalogue entry as JSON.</summary>
    public static string Item(string itemId, string color, string category, string name) =>
        $$"""{"ItemID": "{{itemId}}", "ColorID": "{{color}}", "CategoryID": "{{category}}", "Name": "{{name}}"}""";

    /// <summary>The packaged development catalogue, as the app ships it.</summary>
    public static string Packaged() =>
        File.ReadAllText(Path.Combine(ShellApp.ContentRoot, "remote-config", "development.json"));
}
