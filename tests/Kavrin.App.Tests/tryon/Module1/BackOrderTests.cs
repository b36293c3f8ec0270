/*
 * Plays a user in the try-on scene and checks what each press of Esc closes. The tests scan the
 * room, place or move pieces, open things over one another, then press Esc and look at the whole
 * stack after each press: the top entry must be gone and those below still open. Once nothing is
 * open, Esc asks before leaving if pieces are placed and leaves at once if none are. Frames are
 * stepped between actions because slides, loads and scene changes need them.
 */
using System.Numerics;
using AR;
using Kavrin.App.Help;
using Kavrin.App.Scenes;
using Kavrin.Engine.AR;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>Esc and the back button close the topmost thing first, and leaving a room with pieces in it asks.</summary>
[Collection(AppSingletons.Name)]
public sealed class BackOrderTests : IDisposable
{
    private readonly TryOnApp _tryOn = new();

    public void Dispose() => _tryOn.Dispose();

    private bool InTryOn => _tryOn.World.Scenes.IsLoaded(SceneNames.Module1);

    /// <summary>Whether the leave question is on screen, as a script's dump sees it.</summary>
    private bool DialogShown => ScreenDump.Collect(_tryOn.World).Any(e => e.Name == "leaveDialog");

    /// <summary>
    /// Single throws unless the dialog holds exactly one text named Message, so a renamed or
    /// doubled label fails here.
    /// </summary>
    private string DialogText => _tryOn.App.Object("leaveDialog").GetComponentsInChildren<Text>().Single(t => t.Name == "Message").Value;

    private void OpenCatalogue()
    {
        // The result of Click is asserted, so a button that does not take the click fails here and
        // not in some later check.
        Assert.True(_tryOn.View.openCatalogButton!.Click());
        // The run gives the panel time to slide; its Y is 0 when closed and anything else while
        // open.
        _tryOn.App.Run(0.6);
    }

    [Fact]
    public void Esc_with_the_catalogue_open_closes_it_and_the_placed_piece_stays_until_the_user_confirms_leaving()
    {
        _tryOn.ScanRoom();
        var chair = _tryOn.PlaceChair();
        OpenCatalogue();

        _tryOn.Press(Key.Escape);
        _tryOn.App.Run(0.6);
        Assert.True(InTryOn);
        Assert.Equal(0f, _tryOn.View.panel!.AnchoredPosition.Y);
        Assert.False(chair.InstantiatedObject == null, "the chair still stands");
        Assert.False(DialogShown);

        // nothing left open: leaving asks, and Esc on the question stays
        _tryOn.Press(Key.Escape);
        Assert.True(DialogShown);
        Assert.Equal("Leave the try-on?", _tryOn.App.Object("leaveDialog").GetComponentsInChildren<Text>().Single(t => t.Name == "Title").Value);
        Assert.Equal("Your 1 placed piece will be removed.", DialogText);
        _tryOn.Press(Key.Escape);
        Assert.False(DialogShown);
        // One more frame, so that a departure carried out a step late would still be noticed.
        _tryOn.App.Step();
        Assert.True(InTryOn);

        // the dialog's own buttons, tapped: Stay, then Leave
        Assert.True(_tryOn.View.backButton!.Click());
        _tryOn.App.Step();
        _tryOn.App.Tap("leaveStayButton");
        Assert.False(DialogShown);
        // Staying must keep the very same chair registered, not just close the dialog.
        Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
        Assert.True(_tryOn.View.backButton.Click());
        _tryOn.App.Step();
        _tryOn.App.Tap("leaveConfirmButton");
        _tryOn.App.Step();
        Assert.False(InTryOn);
        Assert.Empty(ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void While_a_piece_is_moved_Esc_closes_the_help_then_the_palette_then_puts_the_piece_back()
    {
        _tryOn.ScanRoom();
        var chair = _tryOn.PlaceChair("Chair02_Grey");
        // Vector3 is a value type, so this stays the starting spot while the chair is moved below.
        var stood = chair.InstanceTransform!.Position;

        // Clicking a placed piece begins moving it: two frames later the controller holds this
        // same chair as the one being placed.
        chair.SelectInteractable!.OnPointerClick(new PointerEventData());
        _tryOn.App.Step(2);
        Assert.Same(chair, _tryOn.Controller.PlacingObject);
        chair.InstanceTransform.Position = stood + new Vector3(0.4f, 0f, 0.2f);
        var palette = _tryOn.View.interactColorsPalletPresenter!;
        // The palette is opened before the help, so the help is the topmost and has to close
        // first.
        palette.Open();
        _tryOn.Press(Key.F1);
        var help = _tryOn.World.FindObjectOfType<HelpSheet>()!;
        Assert.True(help.IsOpen);

        _tryOn.Press(Key.Escape);
        Assert.False(help.IsOpen);
        Assert.True(palette.IsOpen);
        _tryOn.App.Step();

        _tryOn.Press(Key.Escape);
        Assert.False(palette.IsOpen);
        Assert.True(_tryOn.View.InPlacementView);
        Assert.Same(chair, _tryOn.Controller.PlacingObject);

        // With help and palette gone, Esc cancels the move itself. The chair was shifted by about
        // 0.45 m (0.4 and 0.2 on two axes), so being within 1 mm of the old spot shows it was put
        // back.
        _tryOn.Press(Key.Escape);
        _tryOn.App.Step(2);
        Assert.False(_tryOn.View.InPlacementView);
        Assert.True(Vector3.Distance(stood, chair.InstanceTransform.Position) < 1e-3f, $"put back at {stood}, found at {chair.InstanceTransform.Position}");
        Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
        Assert.True(InTryOn);

        // a new piece is removed by the same key, and the question then counts both pieces placed before
        _tryOn.Look(-25f);
        // The camera has turned by 25 degrees, so this chair is aimed at another part of the floor
        // than the first.
        var second = _tryOn.PlaceChair();
        _tryOn.Pick("Chair04_Black", FurnitureCategory.Chairs);
        // A picked piece arrives some frames after the pick, so its arrival is awaited before it
        // can be cancelled.
        _tryOn.StepUntil(() => _tryOn.Controller.PlacingObject is not null, "the new piece");
        var fresh = _tryOn.Controller.PlacingObject!;
        _tryOn.Press(Key.Escape);
        _tryOn.App.Step(2);
        Assert.True(fresh.InstantiatedObject == null, "the new piece is removed");
        _tryOn.Press(Key.Escape);
        Assert.Equal("Your 2 placed pieces will be removed.", DialogText);
        // The cancelled piece is in neither the count nor the list, which keeps the order of
        // placing.
        Assert.Equal([chair, second], ARObjectsManager.ARModelTrackables);
    }

    [Fact]
    public void A_piece_placed_a_frame_ago_is_asked_for_and_leaving_an_empty_room_does_not_ask()
    {
        _tryOn.ScanRoom();
        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var chair = _tryOn.AwaitPlaceable();

        // placed, and the back key in the very next frame
        _tryOn.App.HoldKeys(Key.Enter);
        // Escape follows Enter with no idle frame between, so the piece must already count as
        // placed when the key is handled.
        _tryOn.App.HoldKeys(Key.Escape);
        _tryOn.App.HoldKeys();
        Assert.True(DialogShown);
        Assert.Equal("Your 1 placed piece will be removed.", DialogText);
        _tryOn.Press(Key.Escape);

        // The only piece is selected and deleted, which leaves the room empty for the second half.
        chair.SelectInteractable!.OnPointerClick(new PointerEventData());
        _tryOn.App.Step();
        Assert.True(_tryOn.View.deleteObjectButton!.Click());
        _tryOn.App.Step(2);

        // The question is looked for while the key is still down, before the frame that releases
        // it completes the check of leaving.
        _tryOn.App.HoldKeys(Key.Escape);
        Assert.False(DialogShown);
        _tryOn.App.HoldKeys();
        Assert.False(InTryOn);
    }

    [Fact]
    public void One_Esc_closes_only_the_topmost_of_the_plan_question_the_tape_and_the_my_pieces_sheet()
    {
        _tryOn.ScanRoom();
        _tryOn.PlaceChair();
        // The plan question needs a floor scanned from more than one spot, so the walk comes
        // before the button is tapped.
        WalkTheRoom();
        var tape = _tryOn.View.tapeMeasure!;
        var plan = _tryOn.View.scanPlanView!;

        // the tape on, then the question asked over it
        _tryOn.App.Tap("measureButton");
        Assert.True(tape.IsOn);
        _tryOn.App.Tap("planThisRoomButton");
        Assert.True(plan.IsAsking, "the question is asked with the tape on");

        _tryOn.Press(Key.Escape);
        Assert.False(plan.IsAsking);
        Assert.True(tape.IsOn, "the tape stays under the question");
        _tryOn.Press(Key.Escape);
        Assert.False(tape.IsOn);
        Assert.False(DialogShown);
        Assert.True(InTryOn);

        // the My pieces sheet over the open catalogue: its typing ends first, then the sheet, then the panel
        OpenCatalogue();
        _tryOn.App.Tap("categoryTab:" + FurnitureCategory.MyPieces);
        _tryOn.App.Step(2);
        var sheet = _tryOn.View.itemsListPresenter!.piecesSheet!;
        _tryOn.App.Tap(Module1.MyPiecesSheet.AddCardName);
        _tryOn.App.Step();
        Assert.True(sheet.IsOpen);
        _tryOn.Press(Key.Escape);
        Assert.True(sheet.IsOpen, "the first Esc only ends the typing in the path field");
        _tryOn.Press(Key.Escape);
        Assert.False(sheet.IsOpen);
        // A Y other than 0 means the catalogue is still open under the sheet just closed.
        Assert.NotEqual(0f, _tryOn.View.panel!.AnchoredPosition.Y);
        _tryOn.App.Step();
        _tryOn.Press(Key.Escape);
        _tryOn.App.Run(0.6);
        Assert.Equal(0f, _tryOn.View.panel.AnchoredPosition.Y);
        Assert.False(DialogShown);

        // nothing left open: the placed chair makes leaving ask
        _tryOn.Press(Key.Escape);
        Assert.True(DialogShown);
        Assert.True(InTryOn);
    }

    // a look round the room from the start and from its middle, so the floor found makes a plan
    private void WalkTheRoom()
    {
        var start = SimulatedDevice.StartPose.Position;
        // Only Z changes, so the device keeps its height and sideways position on the walk.
        var middle = start with { Z = 0f };
        // The first leg ends at -360 degrees, the same heading as the 0 the walk starts with, so
        // the view does not jump between legs.
        var path = new DevicePath()
            .Go(start, start, 0f, -360f, 96)
            .Go(start, middle, 0f, 0f, 32)
            .Go(middle, middle, 0f, 360f, 96);
        _tryOn.Device.FollowPath(path.Poses);
        // The extra second lets the scene go on past the last pose before the path is stopped.
        _tryOn.App.Run(path.Seconds + 1.0);
        _tryOn.Device.StopPath();
    }
}
