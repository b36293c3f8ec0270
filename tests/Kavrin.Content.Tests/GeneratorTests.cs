/*
 * Runs the content generator in memory and compares bytes, first against a second run of itself
 * and then against the files in the content folder. Nothing is written, so content that is out of
 * date has to be regenerated by hand with the command in the failure message.
 */
using Kavrin.ContentGenerator;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Furniture;

namespace Kavrin.Content.Tests;

/// <summary>The generator gives the same bytes every time, and the committed content is what it gives today.</summary>
public sealed class GeneratorTests
{
    [Theory]
    [InlineData("Sofa01")]
    [InlineData("Nightstand03")]
    [InlineData("Bed04")]
    public void Models_and_textures_come_out_byte_for_byte_the_same_twice(string pieceId)
    {
        var piece = FurnitureLine.Get(pieceId);
        Assert.Equal(ContentFiles.Model(piece), ContentFiles.Model(piece));
        var first = ContentFiles.Textures(piece).ToList();
        var second = ContentFiles.Textures(piece).ToList();
        // Comparing the paths first also proves equal lengths, so the loop below can index both
        // lists.
        Assert.Equal(first.Select(f => f.Path), second.Select(f => f.Path));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Bytes, second[i].Bytes);
        }
    }

    [Fact]
    public void Committed_models_textures_and_catalogues_match_the_generator()
    {
        // Filled by the local function Check, so one run reports every outdated file.
        var stale = new List<string>();
        foreach (var piece in FurnitureLine.All)
        {
            Check(ContentFiles.ModelPath(piece), ContentFiles.Model(piece));
            foreach (var (path, bytes) in ContentFiles.Textures(piece))
            {
                Check(path, bytes);
            }
        }

        Check("catalog.json", CatalogWriter.Catalog(FurnitureLine.All));
        Check("../remote-config/production.json", CatalogWriter.RemoteConfig(FurnitureLine.All, CatalogWriter.CacheVersion));
        Assert.True(stale.Count == 0, "Out of date (run dotnet run --project tools/Kavrin.ContentGenerator): " + string.Join(", ", stale));

        void Check(string relative, byte[] expected)
        {
            var path = ContentFolder.AssetPath(relative);
            // A missing file counts as stale too, and the short circuit keeps it from being read.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(expected))
            {
                stale.Add(relative);
            }
        }
    }
}
