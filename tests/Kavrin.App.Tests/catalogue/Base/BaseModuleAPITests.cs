/*
 * Runs the module base API against a scripted configuration source: fetching the catalogue,
 * falling back to cached or default values, clearing the content cache when its version changes,
 * and loading a picked piece. A ModuleRig starts the scenes, and AwaitFetch must come before the
 * catalogue is read or a piece is picked. Fetches, loads and fades move on only while the rig
 * steps the app. The outcome is read from the ready and error counts, the log and the static
 * FetchedFurnitureList.
 */
using System.Numerics;
using AR;
using Base;
using Kavrin.Engine.Logging;
using static Kavrin.App.Tests.Catalogue.BaseTests.ScriptedConfigSource;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>
/// The catalogue is static, and xUnit runs the classes of one collection one after another, so no
/// other class in this collection can replace it in the middle of a test.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class BaseModuleAPITests
{
    /// <summary>
    /// Sofa01_Grey stands in both parts with a different colour and name, which shows which entry
    /// was kept: four entries give three pieces.
    /// </summary>
    private static readonly string TwoSofas = Config("1",
        $"[{Item("Sofa01_Grey", "Grey", "Sofa", "Lounge sofa")}, {Item("Bed01_White", "White", "Bed", "Platform bed")}]",
        $"[{Item("Sofa01_Grey", "Red", "Sofa", "Another name")}, {Item("Chair01_Black", "Black", "Chairs", "Side chair")}]");

    private static string[] Errors(ModuleRig rig) => [.. rig.App.Log.Texts(LogLevel.Error)];

    /// <summary>
    /// The list may be null when no catalogue part was read; that counts as an empty catalogue
    /// here.
    /// </summary>
    private static string[] Catalogued() => [.. (BaseModuleAPI.FetchedFurnitureList ?? []).Select(f => $"{f.ItemID} {f.ColorID} {f.Name}")];

    [Fact]
    public void A_fetched_catalogue_is_appended_part_by_part_with_the_first_of_each_item_kept()
    {
        using var rig = new ModuleRig(new ScriptedConfigSource(TwoSofas));
        rig.AwaitFetch();
        // AwaitFetch returns as soon as the log line appears; one more step lets the frame's
        // remaining work finish before the results are checked.
        rig.App.Step();

        Assert.Contains("Remote Values changed", rig.App.Log.Texts(LogLevel.Info));
        Assert.Equal(1, rig.Module.ReadyCount);
        Assert.Equal(["Sofa01_Grey Grey Lounge sofa", "Bed01_White White Platform bed", "Chair01_Black Black Side chair"], Catalogued());
        Assert.Empty(Errors(rig));

        // a second start fetches again and appends nothing new
        rig.Restart();
        // AwaitFetch would be no use here, as the log still holds the line of the first fetch and
        // it would return at once.
        rig.StepUntil(() => rig.Module.ReadyCount == 1, "the second start's catalogue");
        Assert.Equal(3, BaseModuleAPI.FetchedFurnitureList!.Count);
    }

    [Fact]
    public void The_last_good_fetch_is_used_when_the_source_fails_and_defaults_hold_no_catalogue()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavrin-module-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both rigs use the same data folder. The first leaves its fetched values there and
            // must be disposed before the second starts with a source that has no document.
            using (var first = new ModuleRig(new ScriptedConfigSource(TwoSofas), data))
            {
                first.AwaitFetch();
            }

            using (var offline = new ModuleRig(new ScriptedConfigSource(null), data))
            {
                offline.AwaitFetch();
                offline.App.Step();
                Assert.Contains("Cached values loaded", offline.App.Log.Texts(LogLevel.Info));
                Assert.Equal(1, offline.Module.ReadyCount);
                Assert.Equal(3, BaseModuleAPI.FetchedFurnitureList!.Count);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        // Without the shared folder there is nothing cached to fall back on. The defaults are
        // handed over as a normal answer, and the handler then fails because they hold no
        // catalogue, which gives one error and no ready.
        using var fresh = new ModuleRig(new ScriptedConfigSource(null));
        fresh.AwaitFetch();
        fresh.App.Step();
        Assert.Contains("Default values will be returned", fresh.App.Log.Texts(LogLevel.Info));
        Assert.StartsWith("Something wrong with fetched DB from RemoteConfig: ", Assert.Single(Errors(fresh)));
        Assert.Equal(0, fresh.Module.ReadyCount);
    }

    /// <summary>
    /// Entries are appended one at a time and nothing is rolled back. In the first two rows part 2
    /// fails after the sofa from part 1 is in. In the third the unknown category "Sofas" fails
    /// although its ItemID is a duplicate that would otherwise be skipped. In the last, part 1 is a
    /// string and not an array, so nothing is kept.
    /// </summary>
    [Theory]
    [InlineData("""[{"ItemID": "Sofa01_Grey", "ColorID": "Grey", "CategoryID": "Sofa", "Name": "Lounge sofa"}]""", """{"not": "an array"}""", 1)]
    [InlineData("""[{"ItemID": "Sofa01_Grey", "ColorID": "Grey", "CategoryID": "Sofa", "Name": "Lounge sofa"}]""", """[{"ItemID": "Lamp01_Grey", "ColorID": "Grey", "CategoryID": "Lamps", "Name": "Lamp"}]""", 1)]
    [InlineData("""[{"ItemID": "Sofa01_Grey", "ColorID": "Grey", "CategoryID": "Sofa", "Name": "Lounge sofa"}, {"ItemID": "Sofa01_Grey", "ColorID": "Grey", "CategoryID": "Sofas", "Name": "Lounge sofa"}]""", "[]", 1)]
    [InlineData("\"[{]\"", "[]", 0)]
    public void A_catalogue_part_that_cannot_be_read_raises_no_ready_and_keeps_what_came_before(string part1, string part2, int kept)
    {
        using var rig = new ModuleRig(new ScriptedConfigSource(Config("1", part1, part2)));
        rig.AwaitFetch();
        rig.App.Step();

        Assert.StartsWith("Something wrong with fetched DB from RemoteConfig: ", Assert.Single(Errors(rig)));
        Assert.Equal(0, rig.Module.ReadyCount);
        Assert.Equal(kept, BaseModuleAPI.FetchedFurnitureList?.Count ?? 0);
    }

    [Fact]
    public void A_damaged_document_is_a_failed_fetch_that_still_reaches_the_handler_with_the_defaults()
    {
        // an unpaired surrogate is valid JSON text but no string the reader can hand out: the whole document is refused
        using var rig = new ModuleRig(new ScriptedConfigSource("""{"CacheVersion": "\ud800", "ModelDB_part1": [], "ModelDB_part2": []}"""));
        rig.AwaitFetch();
        rig.App.Step();

        Assert.Contains("Default values will be returned", rig.App.Log.Texts(LogLevel.Info));
        Assert.StartsWith("Something wrong with fetched DB from RemoteConfig: ", Assert.Single(Errors(rig)));
        Assert.Equal(0, rig.Module.ReadyCount);
        // The failure comes before the first entry, so the list is not even created.
        Assert.Null(BaseModuleAPI.FetchedFurnitureList);
    }

    [Fact]
    public void A_changed_cache_version_clears_the_cache_once_and_is_stored()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavrin-module-" + Guid.NewGuid().ToString("N"));
        var model = Path.Combine(data, "Models", "Sofa01_Grey.glb");
        var texture = Path.Combine(data, "Textures", "Sofa01_Grey_Diffuse.png");
        var nested = Path.Combine(data, "Models", "keep", "inner.glb");
        // Puts the three files in place before the first and the second start. The third start
        // needs no refill, because the second leaves them alone.
        void Cache()
        {
            foreach (var file in new[] { model, texture, nested })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, "cached");
            }
        }

        try
        {
            var source = new ScriptedConfigSource(Config("7", "[]", "[]"));
            Cache();
            // The folder is new and holds no stored version, so "7" already counts as a change and
            // this first start clears the cache.
            using (var first = new ModuleRig(source, data))
            {
                first.AwaitFetch();
                first.App.Step();
                Assert.Equal("7", first.World.Preferences.GetString("CacheVersion"));
                // Two empty arrays are a readable catalogue, so ready is raised even though there
                // are no pieces.
                Assert.Equal(1, first.Module.ReadyCount);
            }

            Assert.False(File.Exists(model) || File.Exists(texture));
            Assert.True(File.Exists(nested), "files in a subfolder of the cache survive");

            Cache();
            using (var same = new ModuleRig(source, data))
            {
                same.AwaitFetch();
            }

            Assert.True(File.Exists(model) && File.Exists(texture), "an unchanged version clears nothing");

            // The same source now answers with another version, which differs from the "7" stored
            // by the first start.
            source.Document = Config("8", "[]", "[]");
            using (var changed = new ModuleRig(source, data))
            {
                changed.AwaitFetch();
                Assert.Equal("8", changed.World.Preferences.GetString("CacheVersion"));
            }

            Assert.False(File.Exists(model) || File.Exists(texture));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_picked_piece_is_loaded_dressed_under_a_new_guid_and_handed_to_the_ar_module()
    {
        using var rig = new ModuleRig(new ScriptedConfigSource(Packaged()));
        rig.AwaitFetch();
        var item = BaseModuleAPI.FetchedFurnitureList![0];

        // The load needs frames to complete, so Finish steps the app until the task is done;
        // blocking on the task directly would stop those frames.
        var placed = rig.Finish(rig.Module.PlaceObject(item.ItemID));

        Assert.NotNull(placed);
        Assert.Same(placed, rig.Api.CurrentARObject);
        Assert.Same(placed, rig.Module.CurrentObject);
        // The object is named by a fresh GUID and not by its ItemID, so two pieces of the same
        // item can be told apart.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", placed!.InstantiatedObject!.Name);
        Assert.Equal(item.ItemID, placed.ItemID);
        // The texture list is read by position: 0 is the diffuse, 1 the normal and 2 the metal
        // map.
        Assert.Equal(
            (item.ModelSourceBase, item.TexturesSourceBase[0], item.TexturesSourceBase[1], item.TexturesSourceBase[2]),
            (placed.AddressableAssets.GeometryID, placed.AddressableAssets.DiffuseID, placed.AddressableAssets.NormalID, placed.AddressableAssets.MetalID));
        Assert.Equal(Vector3.One, placed.InstantiatedObject.Transform.LocalScale);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_item_that_is_not_in_the_catalogue_yields_nothing_silently()
    {
        using var rig = new ModuleRig(new ScriptedConfigSource(Packaged()));
        rig.AwaitFetch();

        // Null is the only sign of an unknown item: no load error is raised and nothing is logged,
        // so a caller has to check the result.
        Assert.Null(rig.Finish(rig.Module.PlaceObject("NoSuchPiece_Grey")));
        Assert.Equal(0, rig.Module.LoadErrors);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_failed_load_raises_load_error_and_shows_the_notice_for_half_a_second_three_seconds_and_half_a_second()
    {
        // This piece is in the catalogue but has no content behind it, so the lookup succeeds and
        // the loading fails, unlike an unknown item.
        using var rig = new ModuleRig(new ScriptedConfigSource(Config("1", $"[{Item("Ghost01_Grey", "Grey", "Sofa", "Ghost sofa")}]", "[]")));
        rig.AwaitFetch();

        var task = rig.Module.PlaceObject("Ghost01_Grey");
        rig.StepUntil(() => rig.Module.LoadErrors > 0, "the load error");
        // A failed load also ends in null; the exception does not come out through the task.
        Assert.Null(rig.Finish(task));
        Assert.Equal(1, rig.Module.LoadErrors);
        Assert.Contains(rig.App.Log.Texts(LogLevel.Error), e => e.Contains("Ghost01_Grey_Diffuse"));
        Assert.Null(rig.Api.CurrentARObject);

        var alphas = new List<(double, float)>();
        // The notice lasts 0.5 + 3 + 0.5 = 4 seconds, so 4.5 seconds of frames cover it and a
        // little of what follows.
        for (var t = 0.0; t < 4.5; t += rig.App.FrameTime)
        {
            rig.App.Step();
            alphas.Add((t, rig.Toast.Alpha));
        }

        // Takes the first frame at or after the given time. The notice may have begun a few frames
        // before the sampling, so the times keep clear of the edges and the mid-fade ranges are
        // wide.
        float At(double seconds) => alphas.First(a => a.Item1 >= seconds).Item2;
        Assert.InRange(At(0.25), 0.2f, 0.95f);
        Assert.Equal(1f, At(0.6));
        Assert.Equal(1f, At(3.4));
        Assert.InRange(At(3.75), 0.05f, 0.95f);
        Assert.Equal(0f, At(4.2));
    }
}
