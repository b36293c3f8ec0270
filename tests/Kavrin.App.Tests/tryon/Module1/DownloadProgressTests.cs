/*
 * Checks the download bar of the try-on against a loopback store that can hold a file halfway. The
 * constructor builds a content folder without five files, serves those from the store and opens
 * the module, so picking the missing chair has to download. Tests then hold files, pick a piece,
 * step frames and release the files. Step records what the bar shows after each frame in one
 * shared list, which the tests read through Last or as a whole and clear when earlier frames must
 * not count.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using AR.Core;
using Base;
using Installers;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Catalogue.BaseTests;
using Kavrin.Engine.AR;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;
using Module1;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>
/// The try-on over a packaged content that lacks one chair (Chair01 in every colour): its files come from a
/// loopback content store that holds each of them halfway, so frames can be stepped while bytes arrive.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed partial class DownloadProgressTests : IDisposable
{
    private const string StorePiece = "Chair01_Borrow";
    private const string PackagedPiece = "Chair03_White";

    // the pick's four loads in the order they are made: diffuse, normal, metallic-smoothness, model
    private static readonly string[] StoreFiles =
        ["Textures/Chair01_Borrow_Diffuse.png", "Textures/Chair01_Normal.png", "Textures/Chair01_MetallicSmoothness.png", "Models/Chair01.glb"];

    private const string OtherColourDiffuse = "Textures/Chair01_Black_Diffuse.png";

    /// <summary>
    /// A limit in real time, since the store's answers do not depend on how many frames are
    /// stepped.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LoopbackContentStore _store = new();
    /// <summary>
    /// The random part gives every test instance its own folder, so the recursive delete in Dispose
    /// removes nothing but this copy.
    /// </summary>
    private readonly string _contentRoot = Path.Combine(Path.GetTempPath(), "kavrin-store-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessApp _app;
    private readonly List<Frame> _frames = [];

    public DownloadProgressTests()
    {
        var packaged = PackagedResources.DefaultContentRoot();
        // The same five files are left out here and added to the store below, so the store is the
        // only place they can come from.
        BuildContentWithout(packaged, [.. StoreFiles, OtherColourDiffuse]);
        // The store serves the full packaged catalog, which also lists the files it does not hold.
        _store.Add("catalog.json", File.ReadAllBytes(Path.Combine(packaged, "Assets", "catalog.json")));
        foreach (var file in (string[])[.. StoreFiles, OtherColourDiffuse])
        {
            _store.Add(file, File.ReadAllBytes(Path.Combine(packaged, "Assets", file)));
        }

        _app = ShellApp.Headless(KavrinApp.Configure, new ProjectInstaller(), contentRoot: _contentRoot);
        _app.World.RemoteConfig.Source = new ScriptedConfigSource(ScriptedConfigSource.Packaged());
        // Set before InitializeAsync, because the store's catalog is read while the asset system
        // starts.
        _app.World.Assets.RemoteBaseUrl = _store.BaseUrl;

        // as the entry scene leaves it: the asset system runs, with the store, before a module opens
        var assets = _app.World.Assets.InitializeAsync();
        StepUntil(() => assets.IsCompleted, "the asset system's start");
        _app.Load(SceneNames.ARModule);
        _app.Load(SceneNames.Module1, LoadSceneMode.Additive);
        _app.World.FindObjectOfType<SimulatedDevice>(includeInactive: true)!.SetPose(SimulatedDevice.StartPose);
        StepUntil(() => BaseModuleAPI.FetchedFurnitureList is not null, "the catalogue's arrival");
        _app.Step();
        // Frames from the setup are dropped, so a test sees only what happens after its own first
        // action.
        _frames.Clear();
    }

    private Module1View View => _app.World.FindObjectOfType<Module1View>()!;

    private Module1Controller Controller => _app.World.FindObjectOfType<Module1Controller>()!;

    private DownloadIndicator Bar => View.downloadIndicator!;

    /// <summary>
    /// Throws on an empty list; StepUntil therefore steps once before asking its condition when
    /// nothing is recorded yet.
    /// </summary>
    private Frame Last => _frames[^1];

    /// <summary>
    /// The scenes are unloaded and stepped while app and store still exist; the folder goes last,
    /// when nothing is left that reads from it.
    /// </summary>
    public void Dispose()
    {
        _app.World.Scenes.UnloadScene(SceneNames.Module1);
        _app.World.Scenes.UnloadScene(SceneNames.ARModule);
        _app.Step(2);
        _app.Dispose();
        _store.Dispose();
        Directory.Delete(_contentRoot, recursive: true);
    }

    [Fact]
    public void With_the_store_gone_a_pick_from_it_says_in_the_notice_that_the_store_cannot_be_reached_and_packaged_pieces_still_load()
    {
        // The catalog was already read in the constructor, so the piece can still be picked and
        // only its files are out of reach.
        _store.Stop();

        View.ItemSelect(StorePiece);
        var notice = Controller.errorToast!.GetComponent<NoticePresenter>()!.message!;
        StepUntil(() => notice.Value == LoadFailureText.Unreachable, "the notice's reason");
        Assert.Null(Controller.PlacingObject);

        View.ItemSelect(PackagedPiece);
        StepUntil(() => Controller.PlacingObject is not null, "the packaged piece");
    }

    [Fact]
    public void A_piece_from_the_store_shows_the_bytes_of_its_four_files_coming_at_once_and_the_bar_goes_when_it_arrives()
    {
        // Held before the pick, as a file asked for earlier could arrive whole and push the bar
        // past 50.
        foreach (var file in StoreFiles)
        {
            _store.Hold(file);
        }

        View.ItemSelect(StorePiece);

        // the four files come at once, each a quarter of the bar: half of every one is in, never more than has arrived
        StepUntil(() => Last is { Active: true } shown && shown.Percent >= 50, "the bar at half of every file");
        // Four files at half of a quarter each: 4 x 12.5 = 50.
        Assert.Equal(50, Last.Percent);
        for (var k = 0; k < StoreFiles.Length; k++)
        {
            // Checked before each release, so the piece must not arrive while even one file is
            // incomplete.
            Assert.Null(Controller.PlacingObject);
            _store.Release(StoreFiles[k]);
            // No wait after the last release: the piece may arrive and take the bar away before a
            // full bar is ever recorded.
            if (k < StoreFiles.Length - 1)
            {
                // file k is whole: its other half of a quarter is added
                var whole = (int)(50 + (12.5 * (k + 1)));
                // The cast drops the fraction, as the bar does: 62.5 gives 62, then 75, then 87.5
                // gives 87.
                StepUntil(() => Last.Percent >= whole, $"the bar with {StoreFiles[k]} whole");
                Assert.Equal(whole, Last.Percent);
            }
        }

        StepUntil(() => Controller.PlacingObject is not null, "the piece's arrival");
        Step();
        Assert.False(Bar.GameObject.ActiveSelf, "the bar goes once the piece is in");
        Assert.Equal(StorePiece, Controller.PlacingObject!.ItemID);

        // from its first showing to the piece's arrival the bar stays up, and its share only grows
        var loading = _frames.SkipWhile(f => !f.Active).TakeWhile(f => !f.Arrived).ToList();
        // The slice starts at the first frame with the bar up and ends before the first with the
        // piece in, so a bar that blinks off in between is caught.
        Assert.All(loading, f => Assert.True(f.Active, "the bar stays while bytes arrive"));
        var shown = loading.Select(f => f.Percent).ToList();
        // A list equal to its sorted self never falls; repeated values are allowed, since many
        // frames pass without new bytes.
        Assert.Equal(shown.Order(), shown);
        Assert.All(StoreFiles, file => Assert.Equal(1, _store.RequestsFor(file)));
    }

    [Fact]
    public void A_cancelled_download_stops_showing_even_while_its_bytes_still_come_and_a_packaged_pick_shows_none()
    {
        _store.Hold(StoreFiles[0]);
        View.ItemSelect(StorePiece);
        StepUntil(() => Last.Active, "the download's bar");

        Assert.True(View.backButton!.Click());
        // Two frames for the cancel to take effect; the list is then cleared, so the bar's earlier
        // showing is not counted.
        Step(2);
        _frames.Clear();
        Step(30);
        Assert.DoesNotContain(_frames, f => f.Active);

        // the old download is still held while another piece is picked from the packaged content
        View.ItemSelect(PackagedPiece);
        StepUntil(() => Controller.PlacingObject is not null, "the packaged piece's arrival");
        Step(30);
        Assert.DoesNotContain(_frames, f => f.Active);
        // Released only after the last check, so the cancelled download was unfinished during all
        // of them.
        _store.Release(StoreFiles[0]);
    }

    [Fact]
    public void A_packaged_piece_arrives_without_the_bar_and_without_asking_the_store()
    {
        View.ItemSelect(PackagedPiece);
        StepUntil(() => Controller.PlacingObject is not null, "the piece's arrival");
        Step(2);

        Assert.Equal(PackagedPiece, Controller.PlacingObject!.ItemID);
        Assert.DoesNotContain(_frames, f => f.Active);
        string[] pieceFiles = ["Models/Chair03.glb", "Textures/Chair03_White_Diffuse.png", "Textures/Chair03_Normal.png", "Textures/Chair03_MetallicSmoothness.png"];
        // The store was asked for its catalog at the start, so the check is for this piece's files
        // and not for an empty request list.
        Assert.Empty(_store.Requests.Keys.Intersect(pieceFiles));
    }

    [Fact]
    public void The_next_download_after_an_arrival_shows_the_bar_again_from_its_own_start()
    {
        _store.Hold(StoreFiles[0]);
        View.ItemSelect(StorePiece);
        StepUntil(() => Last.Active, "the first download's bar");
        _store.Release(StoreFiles[0]);
        StepUntil(() => Controller.PlacingObject is not null, "the first piece's arrival");
        Step();
        Assert.False(Last.Active);
        // Back removes the piece just loaded, so the wait for a placing object further down can
        // only be met by the second one.
        Assert.True(View.backButton!.Click());
        Step(2);

        // the other colour shares the normal, metallic and model files, which are in the cache now
        _store.Hold(OtherColourDiffuse);
        // With the list empty StepUntil has to step first, so the wait cannot be met by a frame
        // from before this pick.
        _frames.Clear();
        View.ItemSelect("Chair01_Black");
        // The one file still to come fills at most its own quarter, and half of that is 12.5,
        // shown as 12. The cached three add nothing, hence the upper bound of 25 below.
        StepUntil(() => Last is { Active: true, Percent: 12 }, "the second download's bar at half of its one file");
        _store.Release(OtherColourDiffuse);
        StepUntil(() => Controller.PlacingObject is not null, "the second piece's arrival");
        Step();

        Assert.False(Last.Active);
        Assert.Equal("Chair01_Black", Controller.PlacingObject!.ItemID);
        Assert.All(_frames.Where(f => f.Active), f => Assert.InRange(f.Percent, 0, 25));
        // The first file is the other colour's diffuse; the three shared ones must have been
        // requested once over both picks.
        Assert.All(StoreFiles.Skip(1), file => Assert.Equal(1, _store.RequestsFor(file)));
    }

    [Fact]
    public void Showing_the_same_percentage_again_allocates_nothing()
    {
        var bar = Bar;
        // The first call writes the label outside the measured part. Inside it 0.501 and 0.5 both
        // come to 50 %, so the text has no reason to be built again.
        bar.Show(0.5f);
        Assert.Equal(0L, Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                bar.Show(0.501f);
                bar.Show(0.5f);
            }
        }));
        Assert.Equal("Downloading 50 %", bar.label!.Value);
    }

    /// <summary>
    /// Anchored at both ends and digits only, so a sign, a decimal or any extra text fails the
    /// match in Observe.
    /// </summary>
    [GeneratedRegex(@"^Downloading (\d+) %$")]
    private static partial Regex LabelPattern();

    /// <summary>A copy of the packaged content root with every asset file but <paramref name="missing"/> (copies: links out of the content folder are refused).</summary>
    private void BuildContentWithout(string packaged, IReadOnlyCollection<string> missing)
    {
        foreach (var folder in new[] { "Resources", "remote-config" })
        {
            CopyTree(Path.Combine(packaged, folder), Path.Combine(_contentRoot, folder));
        }

        var assets = Path.Combine(packaged, "Assets");
        foreach (var source in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            // Catalogue paths use forward slashes; without the replacement no name would match on
            // a system with another separator, and the missing files would be copied after all.
            var relative = Path.GetRelativePath(assets, source).Replace(Path.DirectorySeparatorChar, '/');
            if (!missing.Contains(relative))
            {
                var copy = Path.Combine(_contentRoot, "Assets", relative);
                // Does nothing if the folder exists, so it can run for each file.
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(source, copy);
            }
        }
    }

    /// <summary>
    /// Walks files only, so a folder with no file anywhere below it is not recreated.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    /// <summary>Steps one frame and records what the bar shows at its end.</summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _app.Step();
            _frames.Add(Observe());
        }
    }

    /// <summary>
    /// Asks the condition before stepping if a frame is already recorded, so it may return without
    /// a step, and a condition on Last may be met by an old frame. Clear the list first where that
    /// matters.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (_frames.Count == 0 || !done())
        {
            // Checked before each step, so a wait that never ends fails with the name of what was
            // awaited.
            Assert.True(clock.Elapsed < Patience, $"{what} did not happen in time");
            Step();
        }
    }

    // the label and the fill must tell the same percentage
    private Frame Observe()
    {
        var view = _app.World.FindObjectOfType<Module1View>();
        if (view?.downloadIndicator is not { } bar)
        {
            // No view exists until the module is loaded, and the constructor already steps before
            // that. The -1 cannot be mistaken for a real share, which is 0 to 100.
            return new Frame(false, -1, false);
        }

        var match = LabelPattern().Match(bar.label!.Value);
        Assert.True(match.Success, $"the bar's label reads \"{bar.label.Value}\"");
        var percent = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(percent, 0, 100);
        // The fill follows the whole percentage in the label, not the exact share: at 62.5 % the
        // label reads 62 and the fill is 0.62 of the width.
        Assert.Equal(bar.width * percent / 100f, bar.fill!.SizeDelta.X, 0.01f);
        return new Frame(bar.GameObject.ActiveSelf, percent, view.module1Controller!.PlacingObject is not null);
    }

    /// <summary>
    /// Percent is read from the label even while the bar is hidden, so it means something to the
    /// user only when Active is true.
    /// </summary>
    private readonly record struct Frame(bool Active, int Percent, bool Arrived);
}
