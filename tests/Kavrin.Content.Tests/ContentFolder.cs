using System.Text.Json;

namespace Kavrin.Content.Tests;

/// <summary>The committed content folder and its catalogue, read once for all tests.</summary>
public static class ContentFolder
{
    public static readonly string[] Categories = ["Bed", "Chairs", "Sofa", "Nightstand", "Tables"];

    public static readonly string[] Colours =
    [
        "Black", "White", "Grey", "Beige", "Brown", "Oak", "Walnut", "Blue", "Navy", "Green", "Olive", "Red", "Terracotta", "Yellow", "Pink",
    ];

    private static readonly Lazy<string> LazyRoot = new(FindRoot);
    private static readonly Lazy<Catalog> LazyCatalog = new(() => ReadCatalog(Path.Combine(Assets, "catalog.json")));
    private static readonly Lazy<IReadOnlyList<Entry>> LazyEntries = new(() => ReadEntries(Path.Combine(Root, "remote-config", "production.json")));

    public static string Root => LazyRoot.Value;

    public static string Assets => Path.Combine(Root, "Assets");

    public static Catalog Catalog => LazyCatalog.Value;

    /// <summary>The production catalogue, both parts.</summary>
    public static IReadOnlyList<Entry> Entries => LazyEntries.Value;

    public static string PieceId(string itemId) => itemId[..itemId.LastIndexOf('_')];

    public static string AssetPath(string relative) => Path.Combine(Assets, relative.Replace('/', Path.DirectorySeparatorChar));

    public static IEnumerable<string> ModelFiles() => Catalog.Models.Values.Distinct().Order(StringComparer.Ordinal);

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
                entries.Add(new Entry(e.GetProperty("ItemID").GetString()!, e.GetProperty("ColorID").GetString()!, e.GetProperty("CategoryID").GetString()!, e.GetProperty("Name").GetString()!));
            }
        }

        return entries;
    }

    private static Catalog ReadCatalog(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        Dictionary<string, string> Section(string name) =>
            document.RootElement.GetProperty(name).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
        return new Catalog(Section("models"), Section("textures"));
    }

    private static string FindRoot()
    {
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

public sealed record Entry(string ItemID, string ColorID, string CategoryID, string Name);

public sealed record Catalog(IReadOnlyDictionary<string, string> Models, IReadOnlyDictionary<string, string> Textures);
