/*
 * Plants symbolic links that lead from the assets folder and the data folder to a folder named
 * outside, then checks that loading does not follow them. AssetContent supplies the folders and
 * the engine, and LoopbackContentStore serves a good copy of the same asset, so a refusal cannot
 * be blamed on missing content. The links have to exist before Start for the engine to meet them
 * from the beginning.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>A catalog or cache folder that is a symbolic link out of its folder is neither read nor written through.</summary>
public sealed class LinkedFolderTests : IDisposable
{
    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
    }

    private string Outside => Path.Combine(_content.Root, "outside");

    [Fact]
    public void A_catalog_json_that_links_out_of_the_assets_folder_is_refused_and_file_names_still_resolve()
    {
        _content.Write("Textures/Plain.png", AssetFixtures.FourColourPng());
        Directory.CreateDirectory(Outside);
        var planted = Path.Combine(Outside, "catalog.json");
        // The entry is well formed and its target exists, so "Oak" would load if the catalog were
        // read through the link.
        File.WriteAllText(planted, """{"textures": {"Oak": "Textures/Plain.png"}}""");
        File.CreateSymbolicLink(Path.Combine(_content.AssetsFolder, "catalog.json"), planted);

        _content.Start();

        Assert.Contains(_content.App.Log.Texts(LogLevel.Error), t =>
            t.StartsWith("The asset catalog is refused", StringComparison.Ordinal) && t.Contains("symbolic link", StringComparison.Ordinal));
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Plain")).Height);

        // the planted entry would have given "Oak" a file: without the catalog it is looked up by its own name
        Assert.IsType<FileNotFoundException>(_content.Failed(_content.Assets.LoadTexture("Oak")));
    }

    [Theory]
    [InlineData("model")]
    [InlineData("texture")]
    public void A_cache_folder_that_links_out_of_the_data_folder_is_neither_read_written_nor_cleaned_through(string kind)
    {
        var (folder, file, good) = kind == "model"
            ? ("Models", "Sofa.glb", AssetFixtures.Sofa().ToGlb())
            : ("Textures", "Sofa.png", AssetFixtures.SolidPng(6, 5));
        _store.Add($"{folder}/{file}", good);
        Directory.CreateDirectory(Outside);
        // Named like an unfinished download, the kind of file a cleanup of the cache removes; it
        // must survive.
        var partial = Path.Combine(Outside, $"Old.bin.{Guid.NewGuid():N}{RemoteAssetLocator.PartialSuffix}");
        File.WriteAllBytes(partial, [1, 2, 3]);
        File.CreateSymbolicLink(Path.Combine(_content.DataDirectory, folder), Outside);
        _content.Start(_store.BaseUrl);

        // The cast gives both branches of the conditional a common type for var.
        var load = kind == "model" ? (AssetLoad)_content.Assets.LoadModel("Sofa") : _content.Assets.LoadTexture("Sofa");
        var error = _content.Failed(load);

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("would be outside the content store or the cache", error.Message);
        // The refusal comes before the network: the store has the file but is not asked for it.
        Assert.Equal(0, _store.RequestsFor($"{folder}/{file}"));
        // One comparison covers both directions: the leftover was not deleted and nothing was
        // written beside it.
        Assert.Equal([partial], Directory.GetFiles(Outside));

        // a file already behind the link is not taken for a cached one either
        File.WriteAllBytes(Path.Combine(Outside, file), good);
        load = kind == "model" ? _content.Assets.LoadModel("Sofa") : _content.Assets.LoadTexture("Sofa");
        Assert.IsType<InvalidDataException>(_content.Failed(load));
        // The refused load must not have replaced or removed the file either.
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Outside, file)));
    }
}
