using System.Numerics;
using System.Text;
using AR;
using AR.Models;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>
/// A kept piece that cannot be loaded (its files fail, or its item has left the catalogue) stands as a box
/// marked "could not be loaded": it is kept through every change, can be picked up and deleted, and takes
/// its place as itself once its files load.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RoomStandInTests : IDisposable
{
    private const string Sofa = "Sofa02_Blue";
    private const string Gone = "Gone01_Grey";
    private const string Badge = "could not be loaded";

    private static readonly Vector3 SofaAt = new(-1.0f, 0f, -1.1f);
    private static readonly Vector3 SofaSize = new(2.0f, 0.85f, 0.9f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-standin-" + Guid.NewGuid().ToString("N"));

    public RoomStandInTests() => Directory.CreateDirectory(Path.Combine(Data, RoomStore.FolderName));

    private string Data => Path.Combine(_folder, "data");

    private string RoomPath => Path.Combine(Data, RoomStore.FolderName, RoomStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Prepare(params RoomPiece[] pieces) =>
        File.WriteAllBytes(RoomPath, RoomFileWriter.ToBytes(new RoomFile([new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)], pieces)));

    // the pieces as they stand; the ids the kept history tells them apart by are not what these tests look at
    private RoomFile Kept()
    {
        var read = RoomFileReader.Read(File.ReadAllBytes(RoomPath));
        Assert.True(read.Status == RoomReadStatus.Read, read.Problem);
        return read.Room! with { Pieces = [.. read.Room!.Pieces.Select(p => p with { Id = 0 })] };
    }

    /// <summary>A copy of the packaged content to break files in.</summary>
    private string CopyContent()
    {
        var copy = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(ShellApp.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(ShellApp.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return copy;
    }

    private static ARObjectModel PieceOf(string itemId) => Assert.Single(ARObjectsManager.ARModelTrackables, m => m.ItemID == itemId);

    /// <summary>The texts on screen of every "could not be loaded" tag, as a script's dump lists them.</summary>
    private static string[] Badges(PlannerApp planner) =>
        [.. ScreenDump.Collect(planner.World).Where(e => e.Name == "notLoadedText").Select(e => e.Text ?? "")];

    private static void AssertStandsAsABox(ARObjectModel piece, Vector3 size)
    {
        Assert.Equal("", piece.AddressableAssets.DiffuseID);
        var measured = piece.Collider!.Size;
        Assert.True(Vector3.Distance(size, measured) < 1e-4f, $"the box is {measured}, not {size}");
    }

    [Fact]
    public void A_piece_whose_files_fail_stands_as_a_marked_box_is_kept_through_a_change_and_takes_its_place_once_they_load()
    {
        // the store answers the sofa's colour with a login page, as a hotel's network does
        var content = CopyContent();
        var diffuse = Path.Combine(content, "Assets", "Textures", Sofa + "_Diffuse.png");
        var real = File.ReadAllBytes(diffuse);
        File.WriteAllBytes(diffuse, Encoding.UTF8.GetBytes("<!doctype html><title>Sign in</title><form>Welcome! Sign in to continue.</form>"));
        var kept = new RoomPiece(Sofa, SofaAt, 90f, Hidden: false, SofaSize);
        Prepare(kept, new RoomPiece("Chair01_Borrow", new Vector3(1.5f, 0f, 1.0f), 0f, Hidden: false));

        using var planner = new PlannerApp(dataDirectory: Data, contentRoot: content);
        planner.AwaitRestored();
        var box = PieceOf(Sofa);
        AssertStandsAsABox(box, SofaSize);
        Assert.Equal(SofaAt, box.InstanceTransform!.Position);
        Assert.Equal([Badge], Badges(planner));
        Assert.Contains(Badge, planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);
        Assert.Contains(planner.App.Log.Texts(LogLevel.Warning), w => w.Contains($"\"{Sofa}\"", StringComparison.Ordinal) && w.Contains("kept size", StringComparison.Ordinal));

        // a change of the room keeps the sofa in the file exactly as it was read
        PlanGestures.DragCorner(planner);
        var dragged = planner.Keeper.keyPoints[1].Position;
        Assert.Equal(dragged, Kept().Corners[1]);
        Assert.Equal(kept, Assert.Single(Kept().Pieces, p => p.ItemID == Sofa));

        // the store answers again: the sofa takes its box's place, and the tag goes
        File.WriteAllBytes(diffuse, real);
        planner.StepUntil(() => ARObjectsManager.ARModelTrackables.Any(m => m.ItemID == Sofa && m.AddressableAssets.DiffuseID == Sofa + "_Diffuse"), "the sofa loaded at last");
        planner.App.Step(2);
        var sofa = PieceOf(Sofa);
        Assert.True(box == null, "the box is gone");
        Assert.Equal(SofaAt, sofa.InstanceTransform!.Position);
        Assert.Equal(90f, sofa.InstanceTransform.EulerAnglesWorld.Y, 2);
        Assert.Empty(Badges(planner));
        Assert.Equal(kept with { Size = Kept().Pieces.Single(p => p.ItemID == Sofa).Size }, Assert.Single(Kept().Pieces, p => p.ItemID == Sofa));

        // the undo of the drag leaves the sofa as it stands
        planner.History.GetPreviousState();
        planner.App.Step(2);
        Assert.NotEqual(dragged, planner.Keeper.keyPoints[1].Position);
        Assert.True(sofa.InstantiatedObject!.ActiveSelf);
        Assert.Equal(2, Kept().Pieces.Count(p => !p.Hidden));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_no_longer_in_the_catalogue_stands_as_a_box_until_the_user_deletes_it_and_only_then_leaves_the_file(bool sizeKept)
    {
        // a file from before sizes were kept gives the box a default size
        var kept = new RoomPiece(Gone, new Vector3(-1.2f, 0f, 0.9f), 180f, Hidden: false, sizeKept ? new Vector3(0.8f, 0.6f, 0.4f) : null);
        Prepare(kept, new RoomPiece("Chair01_Borrow", new Vector3(1.2f, 0f, 0.9f), 0f, Hidden: false));
        using (var planner = new PlannerApp(dataDirectory: Data))
        {
            planner.AwaitRestored();
            AssertStandsAsABox(PieceOf(Gone), kept.Size ?? new Vector3(0.5f, 0.5f, 0.5f));
            Assert.Equal([Badge], Badges(planner));
            Assert.Contains(planner.App.Log.Texts(LogLevel.Warning), w => w.Contains($"\"{Gone}\"", StringComparison.Ordinal) && w.Contains(sizeKept ? "kept size" : "no size", StringComparison.Ordinal));

            PlanGestures.DragCorner(planner);
            Assert.Equal(kept, Assert.Single(Kept().Pieces, p => p.ItemID == Gone));
            planner.Controller.BackToMenu();
            planner.App.Step(2);
        }

        Assert.Equal(kept, Assert.Single(Kept().Pieces, p => p.ItemID == Gone));
        using (var planner = new PlannerApp(dataDirectory: Data))
        {
            // tried again at the start, and a box again; the user picks it up and deletes it
            planner.AwaitRestored();
            var box = PieceOf(Gone);
            planner.App.Tap(PlanGestures.Screen(planner, box.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
            planner.StepUntil(() => planner.Controller.PlacingObject == box, "the box picked up");
            planner.Press(Key.Delete);
            planner.App.Step(3);

            // out of the room, kept aside hidden for undo
            Assert.False(box.InstantiatedObject!.ActiveSelf, "the box is gone");
            Assert.DoesNotContain(box, ARObjectsManager.ARModelTrackables);
            Assert.Empty(Badges(planner));
            Assert.Equal(["Chair01_Borrow"], Kept().Pieces.Select(p => p.ItemID));
        }
    }
}
