namespace Kavrin.Engine.RemoteConfig;

/// <summary>What a source answered: the document's text, or the reason there is none. <see cref="Location"/> names where it looked.</summary>
public sealed record ConfigSourceResult
{
    private ConfigSourceResult(string location, string? document, string? error)
    {
        Location = location;
        Document = document;
        Error = error;
    }

    public string Location { get; }

    /// <summary>The document's JSON text; null when the fetch failed.</summary>
    public string? Document { get; }

    /// <summary>Why the fetch failed, in plain words; null when it succeeded.</summary>
    public string? Error { get; }

    public bool Succeeded => Document is not null;

    public static ConfigSourceResult Success(string location, string document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return new ConfigSourceResult(location, document, null);
    }

    public static ConfigSourceResult Failure(string location, string error) => new(location, null, error);
}
