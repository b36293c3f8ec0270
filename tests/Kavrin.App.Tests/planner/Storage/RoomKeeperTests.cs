/*
 * Drives the whole planner on a data directory and checks what it saves, what it brings back on
 * the next start and what it does with a file it cannot use. A test puts a room file in place or
 * leaves the directory bare, opens a PlannerApp on it, acts through gestures, buttons or history,
 * and compares the live scene with Kept(), which reads the disk again on each call. A second
 * PlannerApp on the same directory, opened once the first is disposed, plays the part of a
 * restart. The pieces sit in the static ARObjectsManager, so planners are opened one after
 * another.
 */
using System.Numerics;
using System.Text;
using AR;
using AR.Models;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps two planners from filling
/// the static piece list at the same time.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RoomKeeperTests : IDisposable
{
    private static readonly Vector3 At = new(-1.6f, 0f, 1.3f);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-room-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes only the outer directory. The rooms folder is left to the planner's first save, to
    /// Prepare, or to the last test, which puts a file in its place.
    /// </summary>
    public RoomKeeperTests() => Directory.CreateDirectory(_data);

    private string RoomPath => Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName);

    /// <summary>
    /// xUnit calls this after the test method returns, when the planners in its using statements
    /// are already closed.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Copies the positions into a new array, so corners taken before a drag, an undo or a restart
    /// can still be compared afterwards.
    /// </summary>
    private static Vector3[] Corners(PlannerApp planner) => [.. planner.Keeper.keyPoints.Select(p => p.Position)];

    private RoomFile Kept()
    {
        var read = RoomFileReader.Read(File.ReadAllBytes(RoomPath));
        Assert.True(read.Status == RoomReadStatus.Read, read.Problem);
        return read.Room!;
    }

    private void Prepare(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RoomPath)!);
        File.WriteAllText(RoomPath, json);
    }

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and a double brace is a hole. The flag is
    /// spelled out because C# would print True, which JSON does not accept.
    /// </summary>
    private static string PieceJson(string id, float x, bool hidden = false) =>
        $$"""{"ItemID":"{{id}}","position":{"x":{{x}},"y":0,"z":0.5},"yaw":180,"hidden":{{(hidden ? "true" : "false")}}}""";

    /// <summary>
    /// A square room from -2 to 2 on both axes; called without pieces it gives an empty list, not a
    /// missing member.
    /// </summary>
    private static string RoomJson(params string[] pieces) =>
        $$"""{"version":1,"corners":[{"x":-2,"y":0,"z":-2},{"x":2,"y":0,"z":-2},{"x":2,"y":0,"z":2},{"x":-2,"y":0,"z":2}],"pieces":[{{string.Join(",", pieces)}}]}""";

    [Fact]
    public void Corners_and_pieces_are_kept_as_they_change_and_the_planner_reopens_on_them_with_their_history()
    {
        Vector3[] corners;
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            // Opening a bare directory writes nothing; the file appears with the first change.
            Assert.False(File.Exists(RoomPath));
            PlanGestures.DragCorner(planner);
            corners = Corners(planner);
            // Proves that the drag moved the corner; otherwise the comparisons after it could pass
            // on the default room.
            Assert.NotEqual(Kavrin.App.Scenes.Module2Scene.DefaultCorners[1], corners[1]);
            Assert.Equal(corners, Kept().Corners);

            // the chair is moved out of the way by hand, so the bed can stand in the middle of the view
            var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            chair.InstanceTransform!.SetPositionAndRotation(At, EulerAngles.ToQuaternion(0f, 90f, 0f));
            // The chair was moved in code and not by a gesture, so its bounds are brought up to
            // date by hand before the bed is checked against them.
            chair.SizeWithSafeArea!.UpdateBounds(chair.InstanceTransform, chair.Collider!);
            planner.Place("Bed01_Borrow", FurnitureCategory.Bed);
            Assert.Equal(corners, Kept().Corners);
            Assert.Equal([("Chair01_Borrow", false), ("Bed01_Borrow", false)], Kept().Pieces.Select(p => (p.ItemID, p.Hidden)));
            Assert.Equal(At, Kept().Pieces[0].Position);

            // undo hides the bed, and the file says so a frame later
            planner.History.GetPreviousState();
            planner.App.Step(2);
            // An undone piece stays in the file as hidden instead of being dropped, which gives
            // the redo after the restart something to show.
            Assert.Equal([false, true], Kept().Pieces.Select(p => p.Hidden));
        }

        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            planner.AwaitRestored();
            Assert.Equal(corners, Corners(planner));
            // The drag, the chair and the bed are three steps; the undo of the last leaves two
            // behind and one ahead, and both sides survive the restart.
            Assert.Equal((2, 1), (planner.History.PastCount, planner.History.FutureCount));
            var pieces = ARObjectsManager.ARModelTrackables;
            Assert.Equal(["Chair01_Borrow", "Bed01_Borrow"], pieces.Select(p => p.ItemID));
            Assert.Equal(At, pieces[0].InstanceTransform!.Position);
            Assert.Equal(90f, pieces[0].InstanceTransform!.EulerAnglesWorld.Y, 2);
            // The hidden bed is loaded as well, only inactive, so the full list holds two pieces
            // and the active list one.
            Assert.Equal((true, false), (pieces[0].InstantiatedObject!.ActiveSelf, pieces[1].InstantiatedObject!.ActiveSelf));
            Assert.Single(ARObjectsManager.ARModelTrackablesActive!);

            // a restored piece is a placed piece: the user can pick it up again
            Assert.NotNull(pieces[0].SelectInteractable);
            // It comes back standing on the floor, not in the user's hand.
            Assert.False(pieces[0].SelectInteractable!.InAir);

            // the redo left before the restart shows the bed again
            planner.History.GetNextState();
            planner.App.Step(2);
            Assert.True(pieces[1].InstantiatedObject!.ActiveSelf);
            Assert.Equal([false, false], Kept().Pieces.Select(p => p.Hidden));
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_without_overwriting_an_earlier_one_and_the_default_room_opens_with_a_notice()
    {
        // Cut off inside the corner list, as a half-written file would be.
        Prepare("{\"version\":1,\"corners\":[");
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Corners(planner));
            // The notice carries the name of the copy, so the user can find the old room.
            Assert.Equal(RoomNotices.Damaged("current.json.corrupt"), planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);
            planner.App.Run(1.0);
            // After a second the toast is fully opaque: it has faded in and has not begun to
            // leave.
            Assert.Equal(1f, planner.World.Find("noticeToast")!.GetComponent<Kavrin.Engine.UI.PanelGroup>()!.Alpha);
            Assert.Contains(planner.App.Log.Texts(LogLevel.Error), e => e.Contains("current.json.corrupt", StringComparison.Ordinal));
        }

        Assert.Equal("{\"version\":1,\"corners\":[", File.ReadAllText(RoomPath + ".corrupt"));
        // Damage for a second time while the first copy is still there, so the plain .corrupt name
        // is already taken.
        Prepare("not a room");
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            var backups = Directory.GetFiles(Path.GetDirectoryName(RoomPath)!, "current.json.corrupt*").Order().ToArray();
            Assert.Equal(2, backups.Length);
            Assert.Equal("{\"version\":1,\"corners\":[", File.ReadAllText(RoomPath + ".corrupt"));
            // The first copy's name is the beginning of the second's and therefore sorts ahead of
            // it, which makes index 1 the new copy.
            Assert.Equal("not a room", File.ReadAllText(backups[1]));
            Assert.Equal(RoomNotices.Damaged(Path.GetFileName(backups[1])), planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);

            // the new room is kept again from the first change on
            planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            Assert.Single(Kept().Pieces);
        }
    }

    /// <summary>
    /// Both rows are well-formed JSON and are refused for their content. The first lifts one corner
    /// to 0.5. The second swaps two corners of the square, so the walls from (-2,-2) to (2,2) and
    /// from (2,-2) to (-2,2) cross at the origin.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"corners":[{"x":-2,"y":0,"z":-2},{"x":2,"y":0.5,"z":-2},{"x":2,"y":0,"z":2},{"x":-2,"y":0,"z":2}],"pieces":[]}""")]
    [InlineData("""{"version":1,"corners":[{"x":-2,"y":0,"z":-2},{"x":2,"y":0,"z":2},{"x":2,"y":0,"z":-2},{"x":-2,"y":0,"z":2}],"pieces":[]}""")]
    public void A_room_with_a_corner_off_the_floor_or_walls_that_cross_is_kept_aside_as_damaged_with_its_notice(string json)
    {
        Prepare(json);
        using var planner = new PlannerApp(dataDirectory: _data);

        Assert.Equal(global::Kavrin.App.Scenes.Module2Scene.DefaultCorners, Corners(planner));
        Assert.Equal(RoomNotices.Damaged("current.json.corrupt"), planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);
        // The copy holds the file as it was, not a rewritten version of what could be read.
        Assert.Equal(json, File.ReadAllText(RoomPath + ".corrupt"));
    }

    [Fact]
    public void A_file_of_a_newer_version_is_never_written_over_and_a_notice_says_changes_are_not_saved()
    {
        // Corners as a string would be damage in a known version, so this also shows that a newer
        // file is not moved aside as a broken one.
        const string newer = """{"version":7,"corners":"elsewhere","rooms":[1,2]}""";
        Prepare(newer);
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            Assert.Equal(RoomNotices.Newer, planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);
            // A drag, a placement and an undo each lead to a save in an ordinary room; here none
            // of them may touch the file.
            PlanGestures.DragCorner(planner);
            planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            planner.History.GetPreviousState();
            planner.App.Step(2);
            Assert.Equal(newer, File.ReadAllText(RoomPath));
            planner.Controller.BackToMenu();
            planner.App.Step(2);
        }

        // Read again once the planner is closed, in case leaving for the menu or shutting down
        // wrote something.
        Assert.Equal(newer, File.ReadAllText(RoomPath));
        // One file in the folder means that no copy was set aside either.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(RoomPath)!));
    }

    /// <summary>
    /// The kept chair stands at z 0.5. With x at 1.7 it is well off the middle, where the new chair
    /// is aimed, and the spot is free; with x at 0.1 it is in the way and the state is SmallArea.
    /// </summary>
    [Theory]
    [InlineData(1.7f, ARObjectPlacement.State.Ok)]
    [InlineData(0.1f, ARObjectPlacement.State.SmallArea)]
    public void A_kept_piece_stands_in_the_way_where_it_stands_and_nowhere_else(float x, ARObjectPlacement.State inTheMiddle)
    {
        Prepare(RoomJson(PieceJson("Chair01_Borrow", x)));
        using var planner = new PlannerApp(dataDirectory: _data);
        planner.AwaitRestored();

        // a new chair is aimed at the middle of the view, by the middle of the room
        planner.Pick("Chair02_Grey", FurnitureCategory.Chairs);
        var placement = planner.World.FindObjectOfType<ARObjectPlacement>()!;
        // The or belongs to the pattern, so this waits for a piece in hand together with a state
        // of either Ok or SmallArea, and not for SmallArea alone.
        planner.StepUntil(() => planner.Controller.PlacingObject is not null && placement.CurrentState is ARObjectPlacement.State.Ok or ARObjectPlacement.State.SmallArea, "the first check of the new chair");
        // A few more frames, so that the state compared is a settled one and not just the first
        // answer.
        planner.App.Step(5);

        Assert.Equal(inTheMiddle, placement.CurrentState);
    }

    [Fact]
    public void New_room_asks_first_esc_keeps_the_room_and_confirming_puts_the_default_room_back_empty()
    {
        using var planner = new PlannerApp(dataDirectory: _data);
        PlanGestures.DragCorner(planner);
        var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        var view = planner.View;
        var dialog = view.newRoomDialog!;

        Assert.True(view.newRoomButton!.Click());
        Assert.True(dialog.IsOpen);
        planner.Press(Key.Escape);
        planner.App.Step();
        Assert.False(dialog.IsOpen);
        // Escape closes the dialog and goes no further: the planner is still the active scene and
        // the chair is still in the room.
        Assert.Equal(Kavrin.App.Scenes.SceneNames.Module2, planner.World.Scenes.ActiveScene!.Name);
        Assert.Single(ARObjectsManager.ARModelTrackables);

        Assert.True(view.newRoomButton.Click());
        Assert.True(view.World.Find("newRoomConfirmButton")!.GetComponent<Kavrin.Engine.UI.Button>()!.Click());
        planner.App.Step(2);

        Assert.False(dialog.IsOpen);
        // The chair is hidden and taken off the list but not destroyed, because the undo below has
        // to bring back this very object.
        Assert.False(chair.InstantiatedObject!.ActiveSelf);
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Corners(planner));
        Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Kept().Corners);
        Assert.Empty(Kept().Pieces);

        // one undo brings the room before back, its chair too, and redo starts the new room again
        var dragged = planner.History.LastStep!.KeyPointPosition.ToArray();
        planner.History.GetPreviousState();
        planner.App.Step(2);
        Assert.Equal(dragged, Corners(planner));
        Assert.Equal([chair], ARObjectsManager.ARModelTrackables);
        Assert.True(chair.InstantiatedObject!.ActiveSelf);
        Assert.Equal(["Chair01_Borrow"], Kept().Pieces.Select(p => p.ItemID));
        planner.History.GetNextState();
        planner.App.Step(2);
        Assert.Empty(ARObjectsManager.ARModelTrackables);
        Assert.Empty(Kept().Pieces);
        Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Kept().Corners);

        // the back button leads to the menu again once the dialog is gone
        Assert.Equal(1, view.backButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void New_room_from_a_kept_room_of_five_corners_builds_the_planner_again_on_the_default_four_and_undo_brings_the_five_back()
    {
        // The fifth corner, at (3,0), pushes the right-hand wall outwards. The default room has
        // four corners, so New room changes the number of walls here and not just their places.
        Prepare("""{"version":1,"corners":[{"x":-2,"y":0,"z":-2},{"x":2,"y":0,"z":-2},{"x":3,"y":0,"z":0},{"x":2,"y":0,"z":2},{"x":-2,"y":0,"z":2}],"pieces":[""" + PieceJson("Bed01_Borrow", 0f) + "]}");
        using var planner = new PlannerApp(dataDirectory: _data);
        planner.AwaitRestored();
        Assert.Equal(5, planner.View.Walls.Count);
        var fiveCorners = Corners(planner);
        // Held on to so that the wait below can tell when this keeper is gone.
        var keeper = planner.Keeper;

        planner.View.OpenNewRoomDialog();
        planner.View.newRoomDialog!.Confirm();
        // The local is never assigned again, so it can equal null only through the type's own
        // comparison, which holds for a destroyed object. An is null test would look at the
        // reference and never come true.
        planner.StepUntil(() => keeper == null && planner.View.Walls.Count == 4, "the planner built again");

        Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Corners(planner));
        Assert.Equal(Kavrin.App.Scenes.Module2Scene.DefaultCorners, Kept().Corners);
        Assert.Equal(Kavrin.App.Scenes.SceneNames.Module2, planner.World.Scenes.ActiveScene!.Name);
        Assert.Empty(planner.App.Log.Texts(LogLevel.Error));
        // At this point the bed is out of the file altogether, hidden entries included.
        Assert.Empty(Kept().Pieces);

        // undo in the planner built again: the five corners, and the bed loaded again where it stood
        planner.Press(Key.Z, control: true);
        // Waits for the walls and for the bed, since the bed has to be loaded again in the rebuilt
        // planner.
        planner.StepUntil(() => planner.View.Walls.Count == 5 && ARObjectsManager.ARModelTrackablesActive!.Count == 1, "the room before New room");
        planner.App.Step(2);
        Assert.Equal(fiveCorners, Corners(planner));
        Assert.Equal(["Bed01_Borrow"], Kept().Pieces.Select(p => p.ItemID));
        Assert.Equal(new Vector3(0f, 0f, 0.5f), Kept().Pieces[0].Position);
        planner.Press(Key.Y, control: true);
        planner.StepUntil(() => planner.View.Walls.Count == 4 && ARObjectsManager.ARModelTrackablesActive!.Count == 0, "New room again");
        planner.App.Step(2);

        // the bed came back after the step was taken, so redo hides it as it hides a piece placed since
        Assert.DoesNotContain(Kept().Pieces, p => !p.Hidden);

        // the planner built again works as the first one did
        planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        // Filtered by the hidden flag for the same reason; the chair has to be the one visible
        // piece.
        Assert.Equal(["Chair01_Borrow"], Kept().Pieces.Where(p => !p.Hidden).Select(p => p.ItemID));
    }

    [Fact]
    public void A_room_that_cannot_be_written_is_logged_and_noticed_once_and_the_planner_goes_on()
    {
        // a file where the rooms folder should be: every write fails, whoever runs the tests
        File.WriteAllText(Path.Combine(_data, RoomStore.FolderName), "in the way");
        using var planner = new PlannerApp(dataDirectory: _data);
        PlanGestures.DragCorner(planner);
        var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        planner.History.GetPreviousState();
        planner.App.Step(2);

        // The drag, the placement and the undo all run into the blocked folder, yet just one error
        // may be logged.
        Assert.Single(planner.App.Log.Texts(LogLevel.Error), e => e.StartsWith("The room could not be saved", StringComparison.Ordinal));
        Assert.Equal(RoomNotices.CannotSave, planner.World.FindObjectOfType<Base.NoticePresenter>()!.Shown);
        // The undo still worked on the live scene, so a failed save does not hold up editing.
        Assert.False(chair.InstantiatedObject!.ActiveSelf);
        // The file in the way is left as it was, not replaced by a folder.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(_data, RoomStore.FolderName)));
    }
}
