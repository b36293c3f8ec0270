/*
 * Takes a user's own model file through import, catalogue card, placing, keeping, removal and
 * export. Each test writes a GLB into its own temporary folder and brings it in through the sheet,
 * by a dropped file, or straight onto the shelf with PieceImporter. Most state lives on disk under
 * Data, so a second PlannerApp on the same directory, opened after the first is disposed, acts as
 * a restart. Imports finish over later frames, which is why tests poll with StepUntil before they
 * look at cards.
 */
using AR;
using Base;
using Kavrin.App.MyPieces;
using Kavrin.App.Tests.Catalogue.MyPieces;
using Kavrin.App.Tests.Planner.Export;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Module1;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>
/// "My pieces" in the catalogue: "Add a piece…" first, a path typed or a file dropped brings a piece in,
/// which is then placed like any other in both modules; a refused file is explained and leaves nothing;
/// removing asks first and a room that held the piece keeps a box of its size.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class MyPiecesSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh Guid gives each its own
    /// shelf and rooms.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-mypieces-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating the data folder also creates its parent, which Source needs before it can write.
    /// </summary>
    public MyPiecesSheetTests() => Directory.CreateDirectory(Data);

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// Runs after the test method has returned, so the apps declared in it with using are already
    /// disposed when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes beside the data folder, not inside it, as a user's file would lie outside the app's
    /// own storage.
    /// </summary>
    private string Source(string fileName, byte[] bytes)
    {
        var path = Path.Combine(_folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Opens the catalogue and switches to the own-pieces tab; the 0.6 s gives the panel time to
    /// open before the tab is tapped by name.
    /// </summary>
    private static MyPiecesSheet OpenTab(PlannerApp planner)
    {
        planner.View.openCatalogButton!.Click();
        planner.App.Run(0.6);
        planner.App.Tap("categoryTab:" + FurnitureCategory.MyPieces);
        planner.App.Step(2);
        return planner.View.itemsListPresenter!.piecesSheet!;
    }

    [Fact]
    public void A_typed_path_brings_a_piece_in_after_the_add_card_and_it_is_placed_in_the_planner()
    {
        // The underscore matters: the piece is expected to be called "reading chair", so the name
        // comes from the file name without extension and with a space for "_".
        var path = Source("reading_chair.glb", GlbFiles.Packaged());
        using var planner = new PlannerApp(dataDirectory: Data);
        var sheet = OpenTab(planner);
        var items = planner.View.itemsListPresenter!;
        Assert.True(sheet.addPieceCard!.GameObject.ActiveInHierarchy);
        Assert.Empty(items.Cards);

        planner.App.Tap(MyPiecesSheet.AddCardName);
        planner.App.Step();
        Assert.True(sheet.IsOpen);
        // The dialog must give the field focus by itself, as the test types without tapping it
        // first.
        Assert.True(sheet.importPathField!.IsFocused);
        sheet.importPathField.Type(path);
        planner.App.Tap("importAddButton");
        planner.StepUntil(() => sheet.LastImported is not null, "the import");
        planner.App.Step(2);

        var id = sheet.LastImported!;
        Assert.False(sheet.IsOpen);
        Assert.Contains($"{MyPiecesSheet.ImportedLog} \"reading chair\" as {id}", string.Join('\n', planner.App.Log.Texts(LogLevel.Info)));
        var card = Assert.Single(items.ShownCards);
        Assert.Equal(id, card.ItemID);
        Assert.Equal("reading chair", card.ItemName);

        // the add card keeps the first slot, the piece takes the second of the same row
        var row = sheet.addPieceCard.Transform.Parent!.Parent!;
        // A card's parent is its slot and the slot's parent is the row, so two steps up from
        // either card must reach the same object.
        Assert.Same(row, card.Transform.Parent!.Parent);
        Assert.Same(row.Children[0], sheet.addPieceCard.Transform.Parent);
        Assert.Same(row.Children[1], card.Transform.Parent);

        var placed = planner.Place(id, FurnitureCategory.MyPieces);
        Assert.Contains(placed, ARObjectsManager.ARModelTrackables);
        Assert.True(placed.Appearance!.WearsOwnMaterials);
        Assert.Empty(planner.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_refused_file_is_explained_in_the_notice_and_leaves_no_card_and_no_file()
    {
        var path = Source("huge.glb", GlbFiles.Claiming(2_300_000));
        using var planner = new PlannerApp(dataDirectory: Data);
        var sheet = OpenTab(planner);

        // True only says that the import was started; the refusal comes later, through the notice.
        Assert.True(sheet.Import(path));
        // Waits for the import to end and not for LastImported, since a refused file yields no
        // piece.
        planner.StepUntil(() => !sheet.IsImporting, "the import");
        planner.App.Step();

        Assert.Equal("huge.glb was not added: this file has 2,300,000 vertices; at most 1,000,000 can be shown", sheet.notice!.Shown);
        Assert.Empty(planner.View.itemsListPresenter!.Cards);
        // The refusal comes before anything is stored: even the folder for own pieces has not been
        // created.
        Assert.False(Directory.Exists(Path.Combine(Data, OwnPiecesLocator.FolderName)));
    }

    [Fact]
    public void A_dropped_file_comes_in_as_a_typed_one_does()
    {
        var path = Source("Stool.glb", GlbFiles.Packaged("Table03"));
        using var planner = new PlannerApp(dataDirectory: Data);
        var sheet = OpenTab(planner);

        // The drop travels in an input frame like any pointer report and is only seen by the step
        // that follows.
        planner.World.Input.Submit(new PointerFrame { DroppedFiles = [path], WindowWidth = 540, WindowHeight = 960 });
        planner.App.Step();
        planner.StepUntil(() => sheet.LastImported is not null, "the dropped file's import");
        planner.App.Step(2);

        Assert.Equal("Stool", Assert.Single(planner.View.itemsListPresenter!.ShownCards).ItemName);
    }

    [Fact]
    public void A_kept_room_brings_an_own_piece_back_as_itself()
    {
        // Imported onto the shelf before any app starts, so the first planner finds the piece as
        // it loads its catalogue.
        var piece = PieceImporter.Import(OwnPieceShelf.Read(Data), Source("desk.glb", GlbFiles.Packaged("Table03"))).Piece!;
        // The block ends the first app before the second opens, so the second has only the kept
        // room to go by.
        using (var planner = new PlannerApp(dataDirectory: Data))
        {
            planner.Place(piece.ItemID, FurnitureCategory.MyPieces);
        }

        using var again = new PlannerApp(dataDirectory: Data);
        again.AwaitRestored();

        // A piece that could not be found would come back as a placeholder box, as in the removal
        // test, so none may exist here.
        Assert.Empty(again.Keeper.Placeholders);
        var back = Assert.Single(ARObjectsManager.ARModelTrackables, m => m.ItemID == piece.ItemID);
        Assert.True(back.Appearance!.WearsOwnMaterials);
    }

    [Fact]
    public void Removing_asks_first_and_a_room_that_held_the_piece_keeps_a_box_of_its_size()
    {
        var imported = PieceImporter.Import(OwnPieceShelf.Read(Data), Source("cabinet.glb", GlbFiles.Packaged())).Piece!;
        string id = imported.ItemID;
        using (var planner = new PlannerApp(dataDirectory: Data))
        {
            planner.Place(id, FurnitureCategory.MyPieces);
            var sheet = OpenTab(planner);
            Assert.Equal(id, Assert.Single(planner.View.itemsListPresenter!.ShownCards).ItemID);

            // the question first; Keep and Esc keep it
            planner.App.Tap(ItemCardPresenter.RemovePrefix + id);
            planner.App.Step();
            Assert.True(sheet.IsAsking);
            Assert.Equal(MyPiecesSheet.RemoveQuestion("cabinet"), sheet.removeMessage!.Value);
            // Escape must close the question alone; the catalogue panel behind it is checked to be
            // still open.
            planner.App.PressKeys(Key.Escape);
            planner.App.Step();
            Assert.False(sheet.IsAsking);
            Assert.True(planner.View.IsPanelOpen);
            // The shelf is read from disk again, so this tests what was stored and not what the
            // sheet remembers.
            Assert.NotNull(OwnPieceShelf.Read(Data).Find(id));

            planner.App.Tap(ItemCardPresenter.RemovePrefix + id);
            planner.App.Step();
            planner.App.Tap("removePieceConfirmButton");
            planner.App.Step(2);
            Assert.Null(OwnPieceShelf.Read(Data).Find(id));
            Assert.Empty(planner.View.itemsListPresenter.Cards);
            // The piece must also leave the fetched list, which the modules share, or it could
            // still be picked from there.
            Assert.DoesNotContain(BaseModuleAPI.FetchedFurnitureList!, f => f.ItemID == id);
        }

        using var again = new PlannerApp(dataDirectory: Data);
        again.AwaitRestored();
        // The kept room still names the removed id, so restoring it has to fall back to a box.
        var box = Assert.Single(again.Keeper.Placeholders);
        Assert.Equal(id, box.ItemID);
        var size = box.Collider!.Size;
        // Compared to two decimals, which in metres is about a centimetre.
        Assert.Equal(imported.Size.X, size.X, 2);
        Assert.Equal(imported.Size.Y, size.Y, 2);
    }

    [Fact]
    public void A_placed_own_piece_is_exported_in_the_colour_its_file_gives()
    {
        // This rig brings its own data directory, so the piece must go onto that shelf and not the
        // one under Data.
        using var room = new ExportingPlanner();
        var piece = PieceImporter.Import(OwnPieceShelf.Read(room.Planner.App.DataDirectory), Source("red box.glb", GlbFiles.Coloured([0.8f, 0.1f, 0.1f, 1f]))).Piece!;
        // The planner is already running and has its catalogue, so the new piece is added to the
        // list by hand before it can be placed.
        BaseModuleAPI.AppendOwnPieces([piece]);
        var placed = room.Place(piece.ItemID, FurnitureCategory.MyPieces, new System.Numerics.Vector3(0.9f, 0f, 0.5f), 0f);
        room.Planner.App.Run(1.0);

        var result = room.TapExport();

        Assert.True(result.Succeeded, result.Message);
        var node = Assert.Single(ExportingPlanner.Read(result.Path).Root.Children, c => c.Name == placed.ItemID);
        var looks = new List<GlbReader.MaterialData>();
        // Materials may sit on any descendant of the exported node, so the whole subtree is
        // walked; the order does not matter.
        var nodes = new Stack<GlbReader.NodeData>([node]);
        while (nodes.TryPop(out var next))
        {
            looks.AddRange(next.Mesh?.Materials ?? []);
            foreach (var child in next.Children)
            {
                nodes.Push(child);
            }
        }

        // Assert.All passes on an empty list, so this keeps an export without materials from
        // slipping through.
        Assert.NotEmpty(looks);
        // The file gives 0.8 red, 0.1 green and full alpha; the wide limits only have to tell that
        // red from another look.
        Assert.All(looks, m => Assert.True(m.BaseColor.R > 0.5f && m.BaseColor.G < 0.3f && m.BaseColor.A > 0.99f, $"{m.Name} is {m.BaseColor}"));
    }

    [Fact]
    public void An_imported_piece_is_placed_in_the_try_on_with_its_own_material_only()
    {
        using var tryOn = new TryOnApp();
        var sheet = tryOn.View.itemsListPresenter!.piecesSheet!;
        Assert.True(sheet.Import(Source("armchair.glb", GlbFiles.Packaged())));
        tryOn.StepUntil(() => sheet.LastImported is not null, "the import");
        tryOn.ScanRoom();

        tryOn.Pick(sheet.LastImported!, FurnitureCategory.MyPieces);
        var piece = tryOn.AwaitPlaceable();

        Assert.True(piece.Appearance!.WearsOwnMaterials);
        // One swatch, the piece's own colour: the try-on must offer no catalogue colours for it.
        Assert.Equal([OwnPiece.OwnColor], tryOn.View.interactColorsPalletPresenter!.InstantiatedColors!.Select(d => d.GetComponent<InteractColorPresenter>()!.ColorID));
        Assert.Empty(tryOn.App.Log.Texts(LogLevel.Error));
    }
}
