/*
 * Checks that the published catalogue, the address catalog and the asset files agree with one
 * another. The tests take entries from ContentFolder, group them into pieces by item id, and
 * follow those ids through the address catalog to model and texture paths, and from there to files
 * on disk. They only read, so they can run in any order. Entry and category totals are minimums
 * that leave room to grow, while the number of pieces on sale and the variants per piece are
 * bounded more tightly.
 */
using System.Text.Json;

namespace Kavrin.Content.Tests;

public sealed class CatalogueTests
{
    /// <summary>
    /// Groups by the id up to its last underscore, so Sofa01_Grey and Sofa01_Brown would both fall
    /// under Sofa01. The query runs again on each use.
    /// </summary>
    private static IEnumerable<IGrouping<string, Entry>> Pieces => ContentFolder.Entries.GroupBy(e => ContentFolder.PieceId(e.ItemID));

    [Theory]
    [InlineData("development.json")]
    [InlineData("production.json")]
    public void Remote_configuration_has_a_cache_version_and_the_catalogue_in_two_string_parts(string file)
    {
        var path = Path.Combine(ContentFolder.Root, "remote-config", file);
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var root = document.RootElement;
        Assert.Equal(JsonValueKind.String, root.GetProperty("CacheVersion").ValueKind);
        Assert.False(string.IsNullOrWhiteSpace(root.GetProperty("CacheVersion").GetString()));
        foreach (var key in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            Assert.Equal(JsonValueKind.String, root.GetProperty(key).ValueKind);
            // The value is a JSON string whose text is itself JSON, so the array appears only
            // after a second parse.
            using var part = JsonDocument.Parse(root.GetProperty(key).GetString()!);
            Assert.Equal(JsonValueKind.Array, part.RootElement.ValueKind);
            Assert.NotEmpty(part.RootElement.EnumerateArray());
        }

        // both environments publish the same catalogue
        Assert.Equal(ContentFolder.Entries, ContentFolder.ReadEntries(path));
    }

    [Fact]
    public void Catalogue_spans_the_six_categories_with_enough_pieces_and_variants()
    {
        var entries = ContentFolder.Entries;
        Assert.True(entries.Count >= 70, $"{entries.Count} entries");
        Assert.Equal(entries.Count, entries.Select(e => e.ItemID).Distinct().Count());
        Assert.True(Pieces.Count() >= 25, $"{Pieces.Count()} pieces");
        // Both sides are sorted because the comparison goes by position; a category missing from
        // the catalogue fails, and so does an extra one.
        Assert.Equal(ContentFolder.Categories.Order(), entries.Select(e => e.CategoryID).Distinct().Order());
        foreach (var category in ContentFolder.Categories)
        {
            // The first variant can speak for its piece because another test holds all variants of
            // a piece to one category.
            var count = Pieces.Count(p => p.First().CategoryID == category);
            Assert.True(count >= 4, $"{category} has {count} pieces");
        }
    }

    [Theory]
    [InlineData("development.json")]
    [InlineData("production.json")]
    public void Every_colour_id_is_a_name_of_the_app_colour_table_and_the_entries_cover_every_piece(string file)
    {
        var entries = ContentFolder.ReadEntries(Path.Combine(ContentFolder.Root, "remote-config", file));
        // Gathers the unknown colours before asserting, so one failure lists them all.
        var unknown = entries.Where(e => !ContentFolder.ColourTable.ContainsKey(e.ColorID)).Select(e => $"{e.ItemID} ({e.ColorID})").ToList();
        Assert.True(unknown.Count == 0, "Not in the app's colour table: " + string.Join(", ", unknown));
        Assert.True(entries.Count >= 70, $"{entries.Count} entries");

        // every piece the address catalog holds a model for is on sale
        var pieces = ContentFolder.Catalog.Models.Keys.Where(k => !k.Contains('_')).Order(StringComparer.Ordinal).ToList();
        // An exact count: adding or removing a piece means changing this number along with the
        // content. Keys with an underscore are variants and were filtered out above.
        Assert.Equal(29, pieces.Count);
        Assert.Equal(pieces, entries.Select(e => ContentFolder.PieceId(e.ItemID)).Distinct().Order(StringComparer.Ordinal));

        // the table's two browns are different colours, and the catalogue uses both
        Assert.Contains(entries, e => e.ColorID == "Borrow");
        Assert.Contains(entries, e => e.ColorID == "Brown");
    }

    [Fact]
    public void Every_variant_is_its_piece_and_a_palette_colour_and_shares_the_piece_name()
    {
        foreach (var entry in ContentFolder.Entries)
        {
            Assert.True(ContentFolder.ColourTable.ContainsKey(entry.ColorID), $"{entry.ItemID}: {entry.ColorID} is not in the app's colour table");
            // PieceId cuts at the last underscore, so this proves that what follows it is exactly
            // the ColorID. A colour name with an underscore of its own would fail here.
            Assert.Equal(ContentFolder.PieceId(entry.ItemID) + "_" + entry.ColorID, entry.ItemID);
        }

        foreach (var piece in Pieces)
        {
            Assert.InRange(piece.Count(), 2, 4);
            Assert.Single(piece.Select(e => e.Name).Distinct());
            Assert.Single(piece.Select(e => e.CategoryID).Distinct());
            // Equal counts mean that no colour occurs twice within the piece.
            Assert.Equal(piece.Count(), piece.Select(e => e.ColorID).Distinct().Count());
        }
    }

    [Fact]
    public void Every_entry_has_a_model_three_textures_and_a_preview_in_the_address_catalog()
    {
        var catalog = ContentFolder.Catalog;
        var lowerCase = 0;
        foreach (var entry in ContentFolder.Entries)
        {
            var piece = ContentFolder.PieceId(entry.ItemID);
            Assert.Equal($"Models/{piece}.glb", catalog.Models[entry.ItemID]);
            // The bare piece id and each variant id must lead to the same model file; variants
            // differ only in textures.
            Assert.Equal(catalog.Models[entry.ItemID], catalog.Models[piece]);
            foreach (var map in new[] { "_Diffuse", "_Normal", "_MetallicSmoothness" })
            {
                Assert.True(catalog.Textures.ContainsKey(entry.ItemID + map), $"{entry.ItemID}{map} is not in the catalog");
            }

            // how the app finds a preview: the item id less "_" and the colour, then "_Render" or "_render"
            var render = entry.ItemID[..^(entry.ColorID.Length + 1)];
            Assert.True(catalog.Textures.ContainsKey(render + "_Render") || catalog.Textures.ContainsKey(render + "_render"), $"No preview for {entry.ItemID}");
            // Keys are case-sensitive, so the two spellings are separate keys. This counts
            // entries, so a piece with three variants adds three.
            lowerCase += catalog.Textures.ContainsKey(render + "_render") ? 1 : 0;
        }

        Assert.True(lowerCase > 0, "no preview uses the lower-case spelling");
        // Counts keys instead of entries, so at least two separate previews must use the
        // lower-case spelling.
        Assert.True(ContentFolder.Catalog.Textures.Keys.Count(k => k.EndsWith("_render", StringComparison.Ordinal)) >= 2);
    }

    [Fact]
    public void Every_file_the_catalog_names_exists_and_every_shipped_file_is_named()
    {
        // Variants share files, so the same path comes up under several keys and is checked once.
        var named = ContentFolder.Catalog.Models.Values.Concat(ContentFolder.Catalog.Textures.Values).Distinct().ToList();
        foreach (var relative in named)
        {
            Assert.True(File.Exists(ContentFolder.AssetPath(relative)), $"{relative} is missing");
        }

        // Paths are made relative with forward slashes to match the catalog's spelling. The
        // catalog file is left out because it is the index and does not list itself.
        var shipped = Directory.GetFiles(ContentFolder.Assets, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentFolder.Assets, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != "catalog.json");
        // Except works one way and finds files that nothing names; the loop above covers names
        // without a file.
        Assert.Empty(shipped.Except(named));
    }

    [Fact]
    public void Variants_share_the_normal_and_gloss_maps_of_their_piece_but_not_the_colour_map()
    {
        var textures = ContentFolder.Catalog.Textures;
        foreach (var piece in Pieces)
        {
            Assert.Single(piece.Select(e => textures[e.ItemID + "_Normal"]).Distinct());
            Assert.Single(piece.Select(e => textures[e.ItemID + "_MetallicSmoothness"]).Distinct());
            // As many distinct paths as variants means each variant has a colour map of its own.
            Assert.Equal(piece.Count(), piece.Select(e => textures[e.ItemID + "_Diffuse"]).Distinct().Count());
        }
    }
}
