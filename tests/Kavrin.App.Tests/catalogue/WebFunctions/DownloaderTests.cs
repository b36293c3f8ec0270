/*
 * Checks which files Downloader.ClearCache deletes under the app's data folder. Each test starts a
 * headless app, lets Started put a live Downloader in its world, lays out files with Touch where
 * it needs any, clears, and then looks at the disk. Files are made only after start-up, so their
 * removal can only be put down to ClearCache. The folders concerned are Models and Textures,
 * directly below DataDirectory.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using WebFunctions;

namespace Kavrin.App.Tests.Catalogue.WebFunctionsTests;

[Collection(AppSingletons.Name)]
public sealed class DownloaderTests
{
    private static Downloader Started(HeadlessApp app)
    {
        // A frame is stepped before the singleton is checked, so the component's start-up has run
        // by the time a test uses it.
        var downloader = new GameObject(app.World, "Downloader").AddComponent<Downloader>();
        app.Step();
        Assert.Same(downloader, Downloader.Instance);
        return downloader;
    }

    private static string Touch(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, name);
        return path;
    }

    [Fact]
    public void Start_does_not_make_the_folders_and_clearing_without_them_does_nothing()
    {
        using var app = ShellApp.Headless();
        var downloader = Started(app);

        downloader.ClearCache();

        Assert.False(Directory.Exists(Path.Combine(app.DataDirectory, "Models")));
        Assert.False(Directory.Exists(Path.Combine(app.DataDirectory, "Textures")));
    }

    [Fact]
    public void Clearing_empties_both_folders_of_files_and_keeps_subfolders_and_what_they_hold()
    {
        using var app = ShellApp.Headless();
        var downloader = Started(app);
        var models = Path.Combine(app.DataDirectory, "Models");
        var textures = Path.Combine(app.DataDirectory, "Textures");
        Touch(models, "Sofa01.glb");
        Touch(models, ".hidden");
        Touch(textures, "Sofa01_Diffuse.png");
        var kept = Touch(Path.Combine(textures, "previews"), "Sofa01_Render.png");
        var beside = Touch(app.DataDirectory, "preferences.json");

        downloader.ClearCache();

        // GetFiles lists the top level only and includes hidden names, so this needs .hidden gone
        // but says nothing of the previews subfolder, whose file is checked by its own path.
        Assert.Empty(Directory.GetFiles(models));
        Assert.Empty(Directory.GetFiles(textures));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(beside));
    }

    [Fact]
    public void Only_the_texture_folder_existing_is_still_cleared()
    {
        using var app = ShellApp.Headless();
        var downloader = Started(app);
        var textures = Path.Combine(app.DataDirectory, "Textures");
        Touch(textures, "Lamp7_Normal.png");

        downloader.ClearCache();

        Assert.Empty(Directory.GetFiles(textures));
    }

    [Fact]
    public void A_cache_folder_that_links_out_of_the_data_folder_is_not_cleared_through()
    {
        using var app = ShellApp.Headless();
        var downloader = Started(app);
        var outside = Path.Combine(app.DataDirectory + "-outside");
        try
        {
            // This also creates the outside folder, which the finally block relies on:
            // Directory.Delete throws when the folder is missing.
            var theirs = Touch(outside, "Holiday.png");
            // Textures must not exist yet, because making a link over an existing path throws.
            File.CreateSymbolicLink(Path.Combine(app.DataDirectory, "Textures"), outside);
            var model = Touch(Path.Combine(app.DataDirectory, "Models"), "Sofa01.glb");

            downloader.ClearCache();

            Assert.True(File.Exists(theirs));
            Assert.False(File.Exists(model));
            Assert.Contains(app.Log.Texts(Kavrin.Engine.Logging.LogLevel.Warning), t => t.Contains("is not cleared", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
