/*
 * Publishes the real packaged content into a temporary folder, compares the result with its
 * source, and then serves it over loopback to an app that has nothing packaged. This covers both
 * ends of the catalog format: what StorePublisher writes and what the remote locator accepts. A
 * second test feeds the publisher small broken catalogs and checks that it stops before writing
 * its own. The output folder, the app content and the loopback store belong to one test and are
 * cleaned up together in Dispose.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Publish;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>A store written by the publishing tool from the packaged content, served and read as the app reads it.</summary>
public sealed class PublishedStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart. The folder is not created here, so Dispose has to cope
    /// with a publish that stopped before making it.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "kavrin-publish-" + Guid.NewGuid().ToString("N"));
    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
        if (Directory.Exists(_out))
        {
            Directory.Delete(_out, recursive: true);
        }
    }

    private static string PackagedContent()
    {
        // Climbs from the test binaries towards the drive's root until a content folder holds both
        // the asset catalog and remote-config. Asking for both passes over unrelated folders that
        // happen to be named content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "Assets", "catalog.json")) && Directory.Exists(Path.Combine(content, "remote-config")))
            {
                return content;
            }
        }

        throw new InvalidOperationException("No packaged content above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_address_of_the_content_is_published_with_its_files_size_and_digest_and_the_app_loads_through_them()
    {
        var packaged = PackagedContent();
        var result = StorePublisher.Publish(packaged, _out);

        using var given = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(packaged, "Assets", "catalog.json")));
        using var published = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_out, "Assets", "catalog.json")));
        foreach (var section in given.RootElement.EnumerateObject())
        {
            foreach (var entry in section.Value.EnumerateObject())
            {
                // The source catalog maps an address straight to a file name, while the published
                // one maps it to an object with file, size and sha256, so the two are read
                // differently.
                var written = published.RootElement.GetProperty(section.Name).GetProperty(entry.Name);
                Assert.Equal(entry.Value.GetString(), written.GetProperty("file").GetString());
                var bytes = File.ReadAllBytes(Path.Combine(_out, "Assets", written.GetProperty("file").GetString()!));
                Assert.Equal(File.ReadAllBytes(Path.Combine(packaged, "Assets", entry.Value.GetString()!)), bytes);
                // Size and digest are worked out from the published copy, already shown equal to
                // its source, so the entry is checked against the bytes a client will receive.
                Assert.Equal(bytes.Length, written.GetProperty("size").GetInt64());
                Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), written.GetProperty("sha256").GetString());
            }
        }

        foreach (var document in Directory.GetFiles(Path.Combine(packaged, "remote-config")))
        {
            Assert.Equal(File.ReadAllBytes(document), File.ReadAllBytes(Path.Combine(_out, "remote-config", Path.GetFileName(document))));
        }

        // The publisher may list more addresses than the source catalog names, so this is a lower
        // bound.
        Assert.True(result.Addresses >= given.RootElement.EnumerateObject().Sum(s => s.Value.EnumerateObject().Count()));

        // served as it is, with nothing packaged: each download is checked against the published catalog
        foreach (var file in Directory.GetFiles(Path.Combine(_out, "Assets"), "*", SearchOption.AllDirectories))
        {
            // Store names are relative to Assets and use forward slashes as URLs do; on Windows
            // the relative path comes with backslashes.
            _store.Add(Path.GetRelativePath(Path.Combine(_out, "Assets"), file).Replace('\\', '/'), File.ReadAllBytes(file));
        }

        _content.Start(_store.BaseUrl);
        var model = _content.Loaded(_content.Assets.LoadModel("Chair01_Black"));
        var texture = _content.Loaded(_content.Assets.LoadTexture("Chair01_Black_Diffuse"));
        Assert.True(model.VertexCount > 0);
        Assert.True(texture.Width > 0);
        // The three are the catalog, the model and the texture.
        Assert.Equal(3, _content.Assets.StoreTraffic.Downloaded);

        // the published catalog names every file: an address it lacks is not asked for, and not offered
        var remote = _content.Assets.ResourceLocators[1];
        // The two addresses differ just in the case of one letter, so this also shows that catalog
        // addresses are matched case-sensitively.
        Assert.False(remote.Locate("Bed02_Render", typeof(Texture2D)));
        Assert.True(remote.Locate("Bed02_render", typeof(Texture2D)));
        var missing = _content.Failed(_content.Assets.LoadTexture("Bed02_Render"));
        Assert.IsType<FileNotFoundException>(missing);
        Assert.Equal(0, _store.RequestsFor("Textures/Bed02_Render.png"));
    }

    /// <summary>
    /// The first case names a file that does exist, written below, but outside Assets; the second
    /// stays inside but has no file. Both end in the same reason.
    /// </summary>
    [Theory]
    [InlineData("""{"models": {"Escape": "../remote-config/production.json"}}""", "which is not a file inside")]
    [InlineData("""{"models": {"Gone": "Models/Gone.glb"}}""", "which is not a file inside")]
    [InlineData("""{"models": {"Odd": 42}}""", "neither a file name nor an entry")]
    [InlineData("""[1, 2]""", "not a JSON object of sections")]
    public void A_catalog_that_cannot_be_published_stops_with_the_reason_before_a_catalog_is_written(string catalog, string reason)
    {
        // Start is not called in this test: AssetContent merely lends its root folder for the
        // input.
        var content = Path.Combine(_content.Root, "to-publish");
        Directory.CreateDirectory(Path.Combine(content, "remote-config"));
        Directory.CreateDirectory(Path.Combine(content, "Assets"));
        File.WriteAllText(Path.Combine(content, "remote-config", "production.json"), "{}");
        File.WriteAllText(Path.Combine(content, "Assets", "catalog.json"), catalog);

        var error = Assert.Throws<PublishException>(() => StorePublisher.Publish(content, _out));

        Assert.Contains(reason, error.Message);
        Assert.False(File.Exists(Path.Combine(_out, "Assets", "catalog.json")));
    }
}
