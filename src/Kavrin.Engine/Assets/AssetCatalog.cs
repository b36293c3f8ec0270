using System.Text.Json;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Assets;

/// <summary>
/// catalog.json: for each section ("models", "textures") a map from address to a file relative to the
/// content folder, e.g. <c>{"models": {"Sofa01_Black": "Models/Sofa01.glb"}}</c>, or to the file with its size
/// and SHA-256 digest (as a published store has them): <c>{"file": "Models/Sofa01.glb", "size": 81234,
/// "sha256": "3a7f…"}</c>. Several addresses may share a file. Entries are only read here; whether a file entry is
/// safe is checked when it is used.
/// </summary>
internal sealed class AssetCatalog
{
    public const string FileName = "catalog.json";

    /// <summary>A catalog larger than this is refused rather than read into memory.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Dictionary<string, CatalogEntry>> _sections;

    private AssetCatalog(Dictionary<string, Dictionary<string, CatalogEntry>> sections) => _sections = sections;

    public static AssetCatalog Empty { get; } = new([]);

    public int Count => _sections.Values.Sum(s => s.Count);

    /// <summary>
    /// Whether this is a published store's catalog: every entry has its digest. Such a catalog names every file
    /// of the store, so an address it lacks is not there to be asked for.
    /// </summary>
    public bool IsPublished { get; private set; }

    /// <summary>The file entry for <paramref name="address"/>, or null when the catalog has none.</summary>
    public string? Find(AssetKind kind, string address) => EntryOf(kind, address)?.File;

    /// <summary>The whole entry for <paramref name="address"/> (file, and size and digest where given), or null.</summary>
    public CatalogEntry? EntryOf(AssetKind kind, string address) =>
        _sections.TryGetValue(kind.Section, out var entries) && entries.TryGetValue(address, out var entry) ? entry : null;

    /// <summary>
    /// The path segments of <paramref name="address"/>'s file: its catalog entry, or <c>Folder/ADDRESS.ext</c>
    /// when the catalog has none. Null with <paramref name="refusal"/> set when the entry is not a plain relative path.
    /// </summary>
    public string[]? FileOf(AssetKind kind, string address, out string? refusal)
    {
        refusal = null;
        var entry = Find(kind, address);
        if (entry is null)
        {
            return [kind.Folder, address + kind.Extension];
        }

        var segments = AssetPaths.SplitEntry(entry, out var error);
        if (segments is null)
        {
            refusal = $"{kind.Noun} \"{address}\" is refused: {error}";
        }

        return segments;
    }

    /// <summary>Reads catalog text; problems with single entries are added to <paramref name="issues"/> and the entry skipped.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object.</exception>
    public static AssetCatalog Parse(ReadOnlySpan<byte> utf8, string source, List<LogEntry> issues)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray(), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The asset catalog {source} is not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"The asset catalog {source} must be a JSON object of sections, not {document.RootElement.ValueKind}");
            }

            var sections = new Dictionary<string, Dictionary<string, CatalogEntry>>(StringComparer.Ordinal);
            var position = 0;
            foreach (var section in document.RootElement.EnumerateObject())
            {
                position++;
                // the reader takes "\ud800" or a stray byte inside a string and fails only when it is read
                if (!JsonText.TryGetName(section, out var sectionName))
                {
                    issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: the name of section {position} is {JsonText.Damage}; the section is skipped"));
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: section \"{sectionName}\" is not an object and is skipped"));
                    continue;
                }

                var entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
                var index = 0;
                foreach (var entry in section.Value.EnumerateObject())
                {
                    index++;
                    if (!JsonText.TryGetName(entry, out var address))
                    {
                        issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: the address of entry {index} of \"{sectionName}\" is {JsonText.Damage}; the entry is skipped"));
                    }
                    else if (JsonText.TryGetString(entry.Value, out var file))
                    {
                        entries[address] = new CatalogEntry(file, null, null);
                    }
                    else if (entry.Value.ValueKind == JsonValueKind.Object)
                    {
                        if (ReadEntry(entry.Value, out var problem) is { } read)
                        {
                            entries[address] = read;
                        }
                        else
                        {
                            issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: \"{sectionName}.{address}\" {problem}; the entry is skipped"));
                        }
                    }
                    else if (entry.Value.ValueKind == JsonValueKind.String)
                    {
                        issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: the file of \"{sectionName}.{address}\" is {JsonText.Damage}; the entry is skipped"));
                    }
                    else
                    {
                        issues.Add(new LogEntry(LogLevel.Warning, $"The asset catalog {source}: \"{sectionName}.{address}\" is not a file name and is skipped"));
                    }
                }

                sections[sectionName] = entries;
            }

            var all = sections.Values.SelectMany(s => s.Values).ToList();
            return new AssetCatalog(sections) { IsPublished = all.Count > 0 && all.All(e => e.Sha256 is not null) };
        }
    }

    /// <summary>An entry written as an object; null with <paramref name="problem"/> when a field is missing or of the wrong kind.</summary>
    private static CatalogEntry? ReadEntry(JsonElement value, out string problem)
    {
        problem = "";
        if (!value.TryGetProperty("file", out var fileValue) || !JsonText.TryGetString(fileValue, out var file))
        {
            problem = "has no \"file\" text";
            return null;
        }

        long? size = null;
        if (value.TryGetProperty("size", out var sizeValue))
        {
            if (sizeValue.ValueKind != JsonValueKind.Number || !sizeValue.TryGetInt64(out var bytes) || bytes < 0)
            {
                problem = "has a \"size\" that is not a whole number of bytes";
                return null;
            }

            size = bytes;
        }

        byte[]? digest = null;
        if (value.TryGetProperty("sha256", out var digestValue))
        {
            if (!JsonText.TryGetString(digestValue, out var hex) || hex.Length != CatalogEntry.DigestBytes * 2 || !IsHex(hex))
            {
                problem = $"has a \"sha256\" that is not {CatalogEntry.DigestBytes * 2} hexadecimal digits";
                return null;
            }

            digest = Convert.FromHexString(hex);
        }

        return new CatalogEntry(file, size, digest);
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
