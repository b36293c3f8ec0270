/*
 * Finds the content folder from the test binaries and turns its JSON into records for the tests.
 * Root, Catalog and Entries are lazy: the first use searches upwards for the solution, then parses
 * the file, and later uses share the result. ReadEntries can also be called directly to read
 * another environment's configuration.
 */
using System.Numerics;
using System.Text.Json;

namespace Kavrin.Content.Tests;

/// <summary>The committed content folder and its catalogue, read once for all tests.</summary>
public static class ContentFolder
{
    public static readonly string[] Categories = ["Bed", "Chairs", "Sofa", "Nightstand", "Tables", "Openings"];

    /// <summary>
    /// The app's colour-dot table: a ColorID it does not hold (keys match case-sensitively) gets no
    /// colour. "Borrow" is its light tan-brown and "Brown" its dark red-brown.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Vector3> ColourTable = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["Black"] = new(0f, 0f, 0f), ["White"] = new(1f, 0.95f, 0.95f), ["Borrow"] = new(0.5882353f, 0.4352941f, 0.2f),
        ["Red"] = new(1f, 0f, 0f), ["Purple"] = new(0.392f, 0f, 0.392f), ["Grey"] = new(0.5f, 0.5f, 0.5f),
        ["Brown"] = new(0.5882f, 0.2941f, 0f), ["Blue"] = new(0f, 0f, 1f), ["Green"] = new(0f, 1f, 0f), ["Orange"] = new(1f, 0.647f, 0f),
    };

    /// <summary>
    /// Lazy runs its factory once even when tests run in parallel, and a failed search is
    /// remembered and thrown again on later uses.
    /// </summary>
    private static readonly Lazy<string> LazyRoot = new(FindRoot);
    private static readonly Lazy<Catalog> LazyCatalog = new(() => ReadCatalog(Path.Combine(Assets, "catalog.json")));
    private static readonly Lazy<IReadOnlyList<Entry>> LazyEntries = new(() => ReadEntries(Path.Combine(Root, "remote-config", "production.json")));

    public static string Root => LazyRoot.Value;

    public static string Assets => Path.Combine(Root, "Assets");

    public static Catalog Catalog => LazyCatalog.Value;

    /// <summary>The production catalogue, both parts.</summary>
    public static IReadOnlyList<Entry> Entries => LazyEntries.Value;

    /// <summary>
    /// Cuts at the last underscore: Bed04_Red gives Bed04. An id without an underscore throws, so
    /// bare piece ids must not be passed.
    /// </summary>
    public static string PieceId(string itemId) => itemId[..itemId.LastIndexOf('_')];

    /// <summary>
    /// The path may climb out of Assets with "../", which is how the generator test reaches
    /// remote-config.
    /// </summary>
    public static string AssetPath(string relative) => Path.Combine(Assets, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// Piece and variant keys repeat the same path, hence Distinct; ordinal order keeps the list
    /// the same under any culture.
    /// </summary>
    public static IEnumerable<string> ModelFiles() => Catalog.Models.Values.Distinct().Order(StringComparer.Ordinal);

    /// <summary>
    /// Entries come back in file order, part one before part two. A missing part or a missing
    /// required property throws.
    /// </summary>
    public static IReadOnlyList<Entry> ReadEntries(string remoteConfigPath)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(remoteConfigPath));
        var entries = new List<Entry>();
        foreach (var key in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            // each part is a string holding the array's text
            using var part = JsonDocument.Parse(document.RootElement.GetProperty(key).GetString()!);
            foreach (var e in part.RootElement.EnumerateArray())
            {
                // Size is optional and stays null when absent, but once present it must have all
                // three measures.
                EntrySize? size = e.TryGetProperty("Size", out var s)
                    ? new EntrySize(s.GetProperty("Width").GetSingle(), s.GetProperty("Depth").GetSingle(), s.GetProperty("Height").GetSingle())
                    : null;
                entries.Add(new Entry(e.GetProperty("ItemID").GetString()!, e.GetProperty("ColorID").GetString()!, e.GetProperty("CategoryID").GetString()!, e.GetProperty("Name").GetString()!, size));
            }
        }

        return entries;
    }

    private static Catalog ReadCatalog(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // A key repeated within a section makes ToDictionary throw instead of silently replacing
        // the earlier path.
        Dictionary<string, string> Section(string name) =>
            document.RootElement.GetProperty(name).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
        return new Catalog(Section("models"), Section("textures"));
    }

    private static string FindRoot()
    {
        // Parent is null above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Kavrin.sln above the test binaries");
    }
}

/// <summary>
/// Record equality compares by value, size included, which lets tests compare whole catalogues from
/// two files.
/// </summary>
public sealed record Entry(string ItemID, string ColorID, string CategoryID, string Name, EntrySize? Size = null);

/// <summary>An entry's outside size in metres, as the catalogue gives it.</summary>
public readonly record struct EntrySize(float Width, float Depth, float Height);

/// <summary>
/// Models is keyed by both piece id and item id; Textures by an id plus a map suffix such as
/// _Diffuse or _Render.
/// </summary>
public sealed record Catalog(IReadOnlyDictionary<string, string> Models, IReadOnlyDictionary<string, string> Textures);
