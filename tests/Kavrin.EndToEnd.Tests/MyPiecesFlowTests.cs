/*
 * Drives the built program through two scripted runs that share one data directory. The first run
 * brings in three copies of packaged models, and its shelf file, picture files, screen dump and
 * log are then checked. The ids read from that shelf name the card the second run taps, so the
 * runs can't be swapped or split into separate tests. The second run places that piece twice, and
 * the order of its log lines together with the saved room file shows that both placements
 * happened.
 */
using System.Text.Json;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// Own pieces in a real window under Xvfb: one brought in with --import, one typed into "Add a piece…" and
/// one dropped onto the window all show in "My pieces" with a picture; then one is placed in the try-on and
/// in the planner, which keeps it in its room.
/// </summary>
public sealed class MyPiecesFlowTests : IDisposable
{
    /// <summary>
    /// One process wrapper serves both runs, so the second finds the pieces the first stored under
    /// its DataDirectory. xUnit builds a new instance of the class for a test, so the directory
    /// belongs to this test alone.
    /// </summary>
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Copies a packaged model under a name of the test's choosing, since the piece's name is
    /// expected to come from the file name. File.Copy is called without overwrite, so a file name
    /// may be used only once per test.
    /// </summary>
    private string Model(string fileName, string packaged)
    {
        var path = Path.Combine(_app.DataDirectory, "incoming", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Path.Combine(RepositoryRoot(), "content", "Assets", "Models", packaged + ".glb"), path);
        return path;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the binaries' folder until the solution file is found; Parent is null at the
        // drive's root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Kavrin.sln above the test binaries");
    }

    private List<(string Id, string Name)> Shelf()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(_app.DataDirectory, "my-pieces", "pieces.json")));
        // The strings are copied into the list before the document is disposed. File order is
        // kept, and the test relies on it for names and for pieces[0].
        return [.. document.RootElement.GetProperty("pieces").EnumerateArray().Select(p => (p.GetProperty("ItemID").GetString()!, p.GetProperty("Name").GetString()!))];
    }

    [Fact]
    public void Pieces_brought_in_three_ways_show_with_pictures_and_one_is_placed_in_both_modules()
    {
        _app.PresetPreferences();
        // The three names hold an underscore, a space and a hyphen: bedside_table.glb is expected
        // as "bedside table" and dropped-chair.glb as "dropped chair", while "Low Table" keeps its
        // space.
        var imported = Model("bedside_table.glb", "Nightstand01");
        var typed = Model("Low Table.glb", "Table03");
        var dropped = Model("dropped-chair.glb", "Chair01");
        var tab = _app.DataFile("tab.json");
        var tabShot = _app.DataFile("tab.png");

        // The script waits for the log to report the typed piece before dropping the next, which
        // fixes the order the shelf is checked in. The dump comes only once the add card is still
        // and takes input again.
        var bringIn = _app.RunStepped(window: true, 180, "--import", imported, "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait-log 10 Scene "Module2" loaded (additive)
            +0 wait openCatalogButton input 10
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:MyPieces
            +0 tap-ui addPieceCard
            +0 wait importPathField input still 5
            +0 type {typed}
            +0 tap-ui importAddButton
            +0 wait-log 20 Imported own piece "Low Table"
            +0 drop {dropped}
            +0 wait-log 20 Imported own piece "dropped chair"
            +0.5 wait addPieceCard input still 5
            +0 dump {tab}
            +0 capture {tabShot}
            +0 quit
            """));

        Assert.True(bringIn.ExitCode == 0, $"exit code {bringIn.ExitCode}:\n{bringIn.Log}");
        Assert.DoesNotContain("[error]", bringIn.Log);
        var pieces = Shelf();
        Assert.Equal(["bedside table", "Low Table", "dropped chair"], pieces.Select(p => p.Name));
        foreach (var (id, _) in pieces)
        {
            Assert.True(File.Exists(Path.Combine(_app.DataDirectory, "my-pieces", id + ".glb")), id);
            var picture = Screenshot.Load(Path.Combine(_app.DataDirectory, "my-pieces", id + "_Render.png"));
            Assert.Equal(512, picture.Width);
        }

        var screen = DumpedScreen.Load(tab);
        Assert.True(screen.Get("addPieceCard").TakesInput);
        // Both sides are sorted the same way, so the cards' order on screen doesn't matter, and
        // Distinct folds repeated entries of one card. A missing card fails, and so does an extra
        // one.
        Assert.Equal(pieces.Select(p => "itemCard:" + p.Id).Order(StringComparer.Ordinal), screen.Objects.Select(o => o.Name).Where(n => n.StartsWith("itemCard:", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal));

        // the first piece, placed in the try-on (a sweep grows the floor while it is aimed) and then in the planner
        var card = "itemCard:" + pieces[0].Id;
        // The sweep holds left for 0.4, right for 0.8 and left for 0.4, equal time both ways, so
        // the aim ends about where the sweep began.
        var place = _app.RunStepped(window: true, 180, "--camera-permission", "granted", "--input", _app.Script($"""
            0 wait menuButtons[0] input 10
            +0 tap-ui menuButtons[0]
            +0 wait openCatalogButton input still 20
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:MyPieces
            +0 key LeftArrow 0.12
            +0.12 tap-ui {card}
            +0 wait SelectionOutline 10
            +0 key LeftArrow 0.4
            +0.4 key RightArrow 0.8
            +0.8 key LeftArrow 0.4
            +0.4 wait SelectionOutline still 10
            +0 wait arPlacementButton input 30
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 tap-ui backButton
            +0 tap-ui leaveConfirmButton
            +0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait-log 10 Scene "Module2" loaded (additive)
            +0 wait openCatalogButton input 10
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:MyPieces
            +0 tap-ui {card}
            +0 wait arPlacementButton input 30
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0 wait-lift
            +0 quit
            """));

        Assert.True(place.ExitCode == 0, $"exit code {place.ExitCode}:\n{place.Log}");
        Assert.DoesNotContain("[error]", place.Log);
        // Each search starts at the previous hit. That matters for the last one: the try-on can
        // log "User confirmed placement" too, so only a line after the planner's scene has loaded
        // counts.
        var tryOnPlaced = place.IndexOf("ARModuleObjectPlacedSignal Fired!");
        var planner = place.IndexOf("Scene \"Module2\" loaded (additive)", tryOnPlaced);
        Assert.True(tryOnPlaced >= 0 && planner > tryOnPlaced && place.IndexOf("User confirmed placement", planner) > planner, place.Log);

        using var room = JsonDocument.Parse(File.ReadAllText(Path.Combine(_app.DataDirectory, "rooms", "current.json")));
        Assert.Contains(room.RootElement.GetProperty("pieces").EnumerateArray(), p => p.GetProperty("ItemID").GetString() == pieces[0].Id);
    }
}
