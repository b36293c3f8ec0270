namespace Kavrin.Engine;

/// <summary>Where a world keeps its data and finds its packaged content.</summary>
public sealed record WorldOptions
{
    /// <summary>The persistent data folder (preferences, log, caches). Created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder holding packaged content (Resources/ and assets).</summary>
    public string ContentRoot { get; init; } = Storage.PackagedResources.DefaultContentRoot();

    /// <summary>The photo gallery's folder; null for the user's pictures folder.</summary>
    public string? PicturesDirectory { get; init; }

    /// <summary>The name the app is known by on the platform side (settings pages, intents).</summary>
    public string PackageName { get; init; } = "app.kavrin";

    /// <summary>Also write the log to &lt;data-dir&gt;/kavrin.log.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Also write the log to the console.</summary>
    public bool LogToConsole { get; init; } = true;
}
