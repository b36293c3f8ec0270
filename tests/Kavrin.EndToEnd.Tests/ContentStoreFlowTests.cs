/*
 * Plays two starts of the app against a local web server and checks the requests, the logs and the
 * screen dumps. WriteContent builds a small content folder out of renamed packaged files,
 * StorePublisher turns it into a store folder, and StaticStore serves that folder and records each
 * request with its status. Both starts go through one AppProcess and so one data folder: the
 * second depends on the cache and the kept room that the first leaves behind. A separate theory
 * covers store addresses that the program turns down at start.
 */
using System.Text.Json;
using Kavrin.Publish;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// The app on a content store that a static web server serves, in a real window under Xvfb: the store's catalogue
/// in the planner, a piece downloaded with its progress, a second start that downloads nothing (the server answers
/// 304), and the server stopped while the app runs: the piece at hand keeps working, a new pick says why it cannot load.
/// </summary>
public sealed class ContentStoreFlowTests : IDisposable
{
    // two chairs the packaged content does not have, made from packaged files under names of their own
    private static readonly (string Item, string Colour, string Name, string From, string FromColour)[] StorePieces =
    [
        ("Kiosk01", "Black", "Kiosk Chair", "Chair01", "Black"),
        ("Kiosk02", "Blue", "Booth Chair", "Chair02", "Blue"),
    ];

    private readonly AppProcess _app = new();
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests running side by side do not
    /// write into each other's store.
    /// </summary>
    private readonly string _folders = Path.Combine(Path.GetTempPath(), "kavrin-e2e-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so this precedes each one. The scripts reach
    /// for the menu at once and have no steps for the onboarding screens.
    /// </summary>
    public ContentStoreFlowTests() => _app.PresetPreferences();

    public void Dispose()
    {
        _app.Dispose();
        try
        {
            // The refused-address cases never create this folder. The DirectoryNotFoundException
            // that follows is an IOException, so the catch covers that case too.
            Directory.Delete(_folders, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    /// <summary>
    /// Scripts and assertions both go through this, so the path a dump is written to and the path
    /// it is read from cannot drift apart.
    /// </summary>
    private string Dump(string name) => _app.DataFile(name + ".json");

    [Fact]
    public async Task The_stores_catalogue_is_shown_a_piece_downloads_a_restart_gets_304s_and_a_stopped_store_is_said_in_the_notice()
    {
        var published = StorePublisher.Publish(WriteContent(), Path.Combine(_folders, "store"));
        // Ten is what WriteContent lists in catalog.json: two models and eight textures, which is
        // a model, a diffuse map, a normal map, a metallic-smoothness map and a preview for each
        // chair. A new entry there changes this number.
        Assert.Equal(10, published.Addresses);
        using var store = new StaticStore(Path.Combine(_folders, "store"));
        var storeArgs = new[] { "--window", "540x960", "--content-store", store.Url.ToString() };

        // Kiosk02's card is waited for but not tapped, so only its preview is fetched and its
        // other files stay out of the cache. The second start needs that, because picking Kiosk02
        // must then reach for the network. Leaving with backButton comes before the check that the
        // room was kept.
        var first = _app.RunStepped(window: true, 180, [.. storeArgs, "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Chairs
            +0 wait itemCard:Kiosk02_Blue input 10
            +0 dump {Dump("catalogue")}
            +0 tap-ui itemCard:Kiosk01_Black
            +0 wait downloadIndicator 10
            +0 dump {Dump("downloading")}
            +0 wait arPlacementButton input 20
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 wait piece[0]
            +0 tap-ui backButton
            +0 wait menuButtons[1] input 10
            +0 quit
            """)]);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Log}");
        Assert.DoesNotContain("[error]", first.Log);
        Assert.Contains($"Content store: the catalogue and the pieces that are not packaged come from {store.Url}", first.Lines);

        // the store's two chairs and nothing of the packaged catalogue
        Assert.Equal(["itemCard:Kiosk01_Black", "itemCard:Kiosk02_Blue"], Cards(Dump("catalogue")));
        // Single also fails when two labels show progress. The percentage itself is left open,
        // since it depends on how far the download had come when the dump was taken.
        var bar = DumpedScreen.Load(Dump("downloading")).Objects.Single(o => o.Name == "Label" && o.Text?.StartsWith("Downloading ", StringComparison.Ordinal) == true);
        Assert.Matches(@"^Downloading \d+ %$", bar.Text);

        // everything came whole once: the config document and catalog.json, the chair's four files and both previews
        var firstRun = store.Requests;
        // The later checks count from this list: a request that came twice or a file fetched
        // without need would break the exact list of eight paths below, and the same count goes
        // into the expected log line.
        Assert.All(firstRun, r => Assert.Equal(200, r.Status));
        Assert.Equal(
            ["/Assets/Models/Kiosk01.glb", "/Assets/Textures/Kiosk01_Black_Diffuse.png", "/Assets/Textures/Kiosk01_MetallicSmoothness.png", "/Assets/Textures/Kiosk01_Normal.png", "/Assets/Textures/Kiosk01_Render.png", "/Assets/Textures/Kiosk02_Render.png", "/Assets/catalog.json", "/remote-config/development.json"],
            firstRun.Select(r => r.Path).Order(StringComparer.Ordinal));
        Assert.Contains($"Content store: 0 files unchanged (304), {firstRun.Count} files downloaded", first.Log);
        Assert.Contains("Kiosk01_Black", File.ReadAllText(Path.Combine(_app.DataDirectory, "rooms", "current.json")));

        // the second start: the kept chair comes from the cache, and the store is only asked whether anything changed
        var marker = _app.DataFile("store-stopped");
        // RunStepped returns only when the program has ended, so it runs on another task while
        // this method watches the server. The script waits for piece[0] while the store still
        // answers, then holds at wait-file until the marker exists; the steps after that are
        // played with the store stopped.
        var second = Task.Run(() => _app.RunStepped(window: true, 240, [.. storeArgs, "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait piece[0] 20
            +0 wait-file 200 {marker}
            +0 tap-ui piece[0]
            +0 wait-log 5 is selected: True
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Chairs
            +0 tap-ui itemCard:Kiosk02_Blue
            +0 wait-log 10 could not be downloaded from
            +0.6 dump {Dump("notice")}
            +0 quit
            """)]));
        // The server's list runs on across both starts, so the target is the first start's count
        // plus the two questions expected now: with 8 requests before, it is reached at 10.
        var asked = store.WhenServed(r => r.Count >= firstRun.Count + 2);
        // Waiting on both tasks makes the test fail here if the program ends before it has asked
        // twice, instead of waiting for requests that will not come.
        Assert.Same(asked, await Task.WhenAny(asked, second));
        // The store has to stop before the marker is written. The other way round, the script
        // could pick Kiosk02 while the server still answers, and the download failure it waits for
        // might not happen.
        store.Stop();
        File.WriteAllText(marker, "");
        var run = await second;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        var secondRun = store.Requests.Skip(firstRun.Count).ToList();
        // Two requests in all means that the kept chair and its preview were not asked for again.
        // The pairs are sorted because the order of the two requests is not part of the check.
        Assert.Equal([("/Assets/catalog.json", 304), ("/remote-config/development.json", 304)], secondRun.Select(r => (r.Path, r.Status)).Order());
        Assert.Contains($"Content store: {secondRun.Count(r => r.Status == 304)} files unchanged (304), 0 files downloaded (0 bytes)", run.Lines);
        Assert.Contains("Content store: catalog.json unchanged (304)", run.Lines);
        // This looks at the log only. The on-screen notice uses the same words, but it is read
        // from the dump further down.
        Assert.DoesNotContain(run.Lines, l => l.Contains("could not be loaded", StringComparison.Ordinal));

        // with the store gone the chair at hand was picked up and put down again, and the new pick says why it failed
        var selected = run.Lines.Select((l, i) => (l, i)).First(p => p.l.EndsWith("is selected: True", StringComparison.Ordinal)).i;
        // The search starts at the selection line, so a confirmation logged earlier does not
        // count, and a result of -1 for no match fails as well.
        Assert.True(run.IndexOf("User confirmed placement", selected) > selected, run.Log);
        // The address is put together without a slash in between, so this relies on store.Url
        // ending in one.
        Assert.Contains(run.Lines, l => l.StartsWith($"Texture \"Kiosk02_Blue_Diffuse\" could not be downloaded from {store.Url}Assets/Textures/Kiosk02_Blue_Diffuse.png", StringComparison.Ordinal));
        var notice = DumpedScreen.Load(Dump("notice")).Objects.Single(o => o.Name == "Message" && o.Text?.StartsWith("This piece", StringComparison.Ordinal) == true);
        Assert.Equal("This piece could not be loaded: the content store cannot be reached. Check your connection and try again.", notice.Text);
        // The failed pick must not cost the user the room: the first chair is still in the kept
        // file.
        Assert.Contains("Kiosk01_Black", File.ReadAllText(Path.Combine(_app.DataDirectory, "rooms", "current.json")));
    }

    /// <summary>
    /// The first address parses but has the wrong scheme; the second has no scheme at all. Each
    /// must give its own wording, along with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/store/", "--content-store: A content store is reached over http or https, not ftp")]
    [InlineData("127.0.0.1:8000/store", "--content-store: \"127.0.0.1:8000/store\" is not a web address")]
    public void A_content_store_that_is_not_http_or_https_is_refused_with_words(string address, string words)
    {
        var run = _app.Run(window: false, 60, "--content-store", address);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(words, run.Output);
    }

    /// <summary>
    /// Sorted ordinally, so the expected lists do not depend on the order in which the cards were
    /// drawn.
    /// </summary>
    private static string[] Cards(string dump) =>
        [.. DumpedScreen.Load(dump).Objects.Select(o => o.Name).Where(n => n.StartsWith("itemCard:", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    /// <summary>A content folder with the two store chairs: their config documents, catalog.json and files.</summary>
    private string WriteContent()
    {
        // The source is the content folder beside the test binaries, so the files named in
        // StorePieces must exist there or File.Copy throws.
        var packaged = Path.Combine(AppContext.BaseDirectory, "content", "Assets");
        var content = Path.Combine(_folders, "content");
        var models = new Dictionary<string, string>();
        var textures = new Dictionary<string, string>();
        var entries = new List<object>();
        // Both paths are relative to an Assets folder. The target's folder is created first
        // because File.Copy does not create it.
        void Copy(string from, string to)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, "Assets", to))!);
            File.Copy(Path.Combine(packaged, from), Path.Combine(content, "Assets", to), overwrite: true);
        }

        foreach (var (item, colour, name, from, fromColour) in StorePieces)
        {
            var id = $"{item}_{colour}";
            Copy($"Models/{from}.glb", $"Models/{item}.glb");
            models[id] = $"Models/{item}.glb";
            Copy($"Textures/{from}_{fromColour}_Diffuse.png", $"Textures/{id}_Diffuse.png");
            // Keys and file names differ on purpose. The diffuse map belongs to one colour, while
            // the normal and metallic-smoothness files are named by item only: the key
            // Kiosk01_Black_Normal leads to Textures/Kiosk01_Normal.png. The preview has no colour
            // in its key either, as in Kiosk01_Render.
            textures[id + "_Diffuse"] = $"Textures/{id}_Diffuse.png";
            foreach (var map in new[] { "Normal", "MetallicSmoothness" })
            {
                Copy($"Textures/{from}_{map}.png", $"Textures/{item}_{map}.png");
                textures[$"{id}_{map}"] = $"Textures/{item}_{map}.png";
            }

            Copy($"Textures/{from}_Render.png", $"Textures/{item}_Render.png");
            textures[item + "_Render"] = $"Textures/{item}_Render.png";
            // ItemID carries the colour as well, as in Kiosk01_Black, and equals the key in
            // models. The tests find the same id in the card names and in the kept room.
            entries.Add(new Dictionary<string, string> { ["ItemID"] = id, ["ColorID"] = colour, ["CategoryID"] = "Chairs", ["Name"] = name });
        }

        File.WriteAllText(Path.Combine(content, "Assets", "catalog.json"), JsonSerializer.Serialize(new { models, textures }));
        // The piece list is serialised twice: ModelDB_part1 is a string that itself holds a JSON
        // array, not a nested array.
        var document = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["CacheVersion"] = "store-1",
            ["ModelDB_part1"] = JsonSerializer.Serialize(entries),
            ["ModelDB_part2"] = "[]",
        });
        Directory.CreateDirectory(Path.Combine(content, "remote-config"));
        File.WriteAllText(Path.Combine(content, "remote-config", "development.json"), document);
        // Both environments get the same document; the request list in the test shows that the app
        // asks for development.json.
        File.WriteAllText(Path.Combine(content, "remote-config", "production.json"), document);
        return content;
    }
}
