/*
 * Checks that clearing the download cache empties the Models and Textures folders of a data
 * folder, reports the space freed and never reaches files outside through a link. Each test builds
 * real files and symbolic links under a temporary root with two sides, Data for the cache and
 * Outside for what must survive. It then compares the text of DownloadCache.Describe and the
 * result of Clear with what is left on disk.
 */
using Kavrin.App.Settings;

namespace Kavrin.App.Tests.AppShell.Settings;

public sealed class DownloadCacheTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kavrin-cache-" + Guid.NewGuid().ToString("N"));

    public DownloadCacheTests()
    {
        Data = Path.Combine(_root, "data");
        Outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    private string Data { get; }

    private string Outside { get; }

    /// <summary>
    /// Removes both sides at once. A recursive delete takes away the links themselves and does not
    /// follow them.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Clearing_removes_the_cached_files_and_reports_what_it_freed_without_following_a_link_out()
    {
        Write(Path.Combine(Data, "Models", "Sofa01.glb"), 1_200_000);
        Write(Path.Combine(Data, "Textures", "Sofa01_Blue.png"), 34_000);
        // An empty subfolder, there to show that clearing removes files but keeps folders.
        Directory.CreateDirectory(Path.Combine(Data, "Models", "kept"));
        var target = Write(Path.Combine(Outside, "photo.png"), 5_000_000);
        File.CreateSymbolicLink(Path.Combine(Data, "Textures", "linked.png"), target);
        var other = Write(Path.Combine(Data, "preferences.json"), 10);
        // 1,200,000 + 34,000 bytes is 1.2 MB in decimal units. Counting the linked photo would
        // give 6.2 MB.
        Assert.Equal("1.2 MB downloaded", DownloadCache.Describe(Data));

        var result = DownloadCache.Clear(Data);

        // the link goes as a link: its target's size is not freed and the target stays
        Assert.Equal((1_234_000L, 3, "Freed 1.2 MB"), (result.FreedBytes, result.FilesRemoved, result.Message));
        Assert.True(result.Succeeded);
        Assert.Empty(Directory.GetFiles(Path.Combine(Data, "Models")));
        Assert.Empty(Directory.GetFiles(Path.Combine(Data, "Textures")));
        Assert.True(Directory.Exists(Path.Combine(Data, "Models", "kept")));
        Assert.True(File.Exists(target));
        Assert.True(File.Exists(other));
        Assert.Equal("Nothing to clear", DownloadCache.Clear(Data).Message);
        Assert.Equal("Nothing downloaded yet", DownloadCache.Describe(Data));
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_out_of_the_data_folder_is_left_alone_and_said_so()
    {
        // Here the whole Models folder is the link, not a single file in it, so the folder must be
        // skipped entirely.
        var elsewhere = Path.Combine(Outside, "Models");
        var kept = Write(Path.Combine(elsewhere, "Bed01.glb"), 2_000);
        Directory.CreateSymbolicLink(Path.Combine(Data, "Models"), elsewhere);
        Write(Path.Combine(Data, "Textures", "Bed01.png"), 500);
        // Only the 500 bytes in Textures count; the 2,000 behind the link do not.
        Assert.Equal("500 bytes downloaded", DownloadCache.Describe(Data));

        var result = DownloadCache.Clear(Data);

        Assert.True(File.Exists(kept));
        Assert.False(result.Succeeded);
        // One blocked folder makes the result a failure but does not stop the other from being
        // cleared.
        Assert.Equal((500L, 1), (result.FreedBytes, result.FilesRemoved));
        Assert.Equal("The Models folder leads out of the data folder, so nothing in it was touched. Freed 500 bytes from the rest.", result.Message);
    }

    /// <summary>
    /// Creates missing parent folders, fills the file with zero bytes, as only its size matters,
    /// and returns the path for later checks.
    /// </summary>
    private static string Write(string path, int bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }
}
