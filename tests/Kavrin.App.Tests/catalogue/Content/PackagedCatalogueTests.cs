/*
 * Runs the headless app on its packaged content and checks that the catalogue's entries and the
 * assets they name agree. Both tests get the entries from FetchCatalogue, start the asset system,
 * then group by name so that one model is loaded per piece. The first test loads the textures of
 * every entry, the second only those of the first entry in each group. Waiting goes through Step,
 * which drives the app's frames until a condition holds, so a plain blocking wait must not replace
 * it.
 */
using AR.Visuals;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Models;

namespace Kavrin.App.Tests.Catalogue.Content;

/// <summary>
/// Walks the catalogue the app ships: read through remote configuration as a module reads it, every
/// entry parses, and every address it derives loads through the asset system into a usable object.
/// </summary>
public sealed class PackagedCatalogueTests : IDisposable
{
    /// <summary>
    /// Bounds each single wait, not a whole test.
    /// </summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(60);
    private readonly HeadlessApp _app = ShellApp.Headless();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Every_entry_of_the_packaged_catalogue_loads_as_a_piece_of_furniture()
    {
        var catalogue = FetchCatalogue("development");
        Assert.True(catalogue.Count >= 70, $"only {catalogue.Count} entries");
        // every category but the user's own pieces, which no packaged entry is
        Assert.Equal(Enum.GetValues<Enums.FurnitureCategory>().Where(c => c != Enums.FurnitureCategory.MyPieces).Order(), catalogue.Select(f => f.Category).Distinct().Order());
        // Ids are unique over both parts of the catalogue, while names repeat: entries sharing a
        // name are the colours of one piece, which the grouping below relies on.
        Assert.Equal(catalogue.Count, catalogue.Select(f => f.ItemID).Distinct().Count());
        Assert.True(catalogue.Select(f => f.Name).Distinct().Count() >= 25);

        var assets = _app.World.Assets;
        Await(assets.InitializeAsync());
        var glassPieces = 0;
        foreach (var piece in catalogue.GroupBy(f => f.Name))
        {
            foreach (var item in piece)
            {
                foreach (var address in item.TexturesSourceBase)
                {
                    var texture = Load(assets.LoadTexture(address));
                    Assert.True(texture.Width is > 0 and <= 8192, address);
                }

                var preview = item.PreviewBase;
                // The file's suffix may be spelled in either case, which matters where file names
                // are case-sensitive: Sofa01_Render is also looked for as Sofa01_render.
                var lowerCase = preview[..^"_Render".Length] + "_render";
                Assert.True(assets.ResourceLocators.Any(l => l.Locate(preview, typeof(Texture2D)) && File.Exists(PackagedFile(preview)))
                    || File.Exists(PackagedFile(lowerCase)), $"no preview for {item.ItemID} as {preview} or {lowerCase}");
            }

            var model = Load(assets.LoadModel(piece.First().ModelSourceBase));
            var instance = model.Instantiate(_app.World, piece.Key ?? "piece");
            Assert.NotNull(instance.GetComponent<BoxCollider>());
            var parts = instance.Transform.Children;
            Assert.InRange(parts.Count, 1, 2);
            if (parts.Count == 2)
            {
                // A second part is allowed only as glass: the check fails when neither part, or
                // both, carry the word in their name.
                Assert.Single(parts, p => p.GameObject.Name.Contains("glass", StringComparison.OrdinalIgnoreCase));
                glassPieces++;
            }

            Assert.All(parts, p => Assert.NotNull(p.GameObject.GetComponentInChildren<MeshRenderer>()));
        }

        Assert.True(glassPieces >= 3, $"only {glassPieces} pieces with glass");
        // Checked last, so that an error logged by any load above fails the test even when the
        // load itself gave a result.
        Assert.DoesNotContain(_app.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_size_guard_scales_down_a_piece_authored_in_centimetres_and_leaves_the_others()
    {
        var catalogue = FetchCatalogue("development");
        var assets = _app.World.Assets;
        Await(assets.InitializeAsync());
        var scaled = new List<string>();
        foreach (var piece in catalogue.GroupBy(f => f.Name))
        {
            var item = piece.First();
            var model = Load(assets.LoadModel(item.ModelSourceBase));
            var instance = model.Instantiate(_app.World, item.ItemID);
            var appearance = instance.AddComponent<ObjectAppearance>();
            var textures = item.TexturesSourceBase.Select(a => Load(assets.LoadTexture(a))).ToArray();
            // Cleared for each piece, or the message of one scaled piece would count for all that
            // follow it.
            _app.Log.Clear();
            // The order is that of TexturesSourceBase: diffuse, normal, metallic smoothness.
            appearance.SetupRenderers(textures[0], textures[1], textures[2]);
            if (_app.Log.Entries.Any(e => e.Text.StartsWith("Scale is doomed!", StringComparison.Ordinal)))
            {
                scaled.Add(item.ItemID);
            }

            // after the guard every piece is furniture-sized
            Assert.InRange(appearance.objectMeshes[0].Bounds.Size.X, 0.2f, 5f);
        }

        // Without one scaled piece the range check above would pass with the guard never
        // exercised.
        Assert.NotEmpty(scaled);
    }

    private List<Furniture> FetchCatalogue(string environment)
    {
        var config = _app.World.RemoteConfig;
        config.SetEnvironmentID(environment);
        ConfigResponse? response = null;
        // Subscribed before the fetch starts, so that an early completion is not missed.
        config.FetchCompleted += r => response = r;
        var fetch = config.FetchConfigsAsync(new object(), new object());
        Step(() => response is not null);
        Await(fetch);
        Assert.Equal(ConfigOrigin.Remote, response!.RequestOrigin);
        Assert.False(string.IsNullOrEmpty(config.AppConfig.GetString("CacheVersion")));

        var items = new List<Furniture>();
        // The catalogue is split over two keys; the parts are joined in this order and neither may
        // be empty.
        foreach (var key in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            var part = RemoteConfigModelDb.FromJson(config.AppConfig.GetJson(key));
            Assert.NotEmpty(part);
            items.AddRange(part.Select(e => new Furniture(e.ItemId!, e.ColorId!, e.CategoryId!, e.Name!)));
        }

        return items;
    }

    private string PackagedFile(string address) => Path.Combine(_app.World.Options.ContentRoot, "Assets", "Textures", address + ".png");

    private T Load<T>(AssetLoad<T> load) where T : class
    {
        Await(load.Task);
        Assert.True(load.Error is null, $"{load.Address}: {load.Error?.Message}");
        return load.Result!;
    }

    private void Await(Task task)
    {
        Step(() => task.IsCompleted);
        // The task is complete by now, so this does not block; it rethrows the task's own
        // exception, not an AggregateException.
        task.GetAwaiter().GetResult();
    }

    private void Step(Func<bool> done)
    {
        // decoding runs on worker threads, so the frames are stepped until it has landed, within a bound
        _app.StepUntilDone(done, "the work", MaxWait.TotalSeconds);
    }
}
