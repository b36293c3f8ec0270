/*
 * Drives the complete planner through taps, drags and keys, and checks what each edit leaves in
 * the undo history. The main test takes a snapshot, lets Make perform one edit, takes another,
 * then presses Ctrl+Z and Ctrl+Y and has AwaitRoom compare both the live room and the saved room
 * file with the matching snapshot. Edits on a piece go through PickUp and, except for deletion,
 * PutDown, which wait until the planner is ready before going on. A second test covers a piece
 * that is picked up and put back unchanged.
 */
using System.Numerics;
using AR;
using AR.Models;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.Planner.Storage;
using Kavrin.Engine.Input;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.History;

/// <summary>
/// Every kind of edit in the whole planner, made as the user makes it: one step each, undo brings the room
/// back as it was before (the room file too), redo as it was after.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class EveryEditTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    /// <summary>
    /// Each value needs a case in Make and an InlineData row on the test. Make has no default case,
    /// so a value without one does nothing and the test stops at the check that the edit changed
    /// something.
    /// </summary>
    public enum Edit
    {
        CornerDragged,
        WallDragged,
        PiecePlaced,
        PieceMoved,
        PieceTurned,
        PieceRecoloured,
        PieceDeleted,
        WallSplit,
        CornerRemoved,
        LengthTyped,
    }

    public void Dispose() => _planner.Dispose();

    private UserStepHistory History => _planner.History;

    [Theory]
    [InlineData(Edit.CornerDragged)]
    [InlineData(Edit.WallDragged)]
    [InlineData(Edit.PiecePlaced)]
    [InlineData(Edit.PieceMoved)]
    [InlineData(Edit.PieceTurned)]
    [InlineData(Edit.PieceRecoloured)]
    [InlineData(Edit.PieceDeleted)]
    [InlineData(Edit.WallSplit)]
    [InlineData(Edit.CornerRemoved)]
    [InlineData(Edit.LengthTyped)]
    public void Each_edit_is_one_step_that_undo_takes_back_and_redo_makes_again(Edit edit)
    {
        // The piece is placed before the steps are counted, so its own placement step is not taken
        // for the edit's. Recolouring uses the grey bed because Make waits for that bed's blue
        // texture.
        var piece = edit is Edit.PieceMoved or Edit.PieceTurned or Edit.PieceRecoloured or Edit.PieceDeleted
            ? _planner.Place(edit == Edit.PieceRecoloured ? "Bed01_Grey" : "Chair01_Borrow", edit == Edit.PieceRecoloured ? FurnitureCategory.Bed : FurnitureCategory.Chairs)
            : null;
        _planner.App.Step(3);
        var before = History.Snapshot();
        var steps = History.PastCount;

        Make(edit, piece);
        _planner.App.Step(3);
        var after = History.Snapshot();
        // Guards the checks below: if a gesture missed its target, undo and redo would have
        // nothing to restore and comparing the rooms would prove little.
        Assert.False(after.SameAs(before, 0.01f), $"the {edit} changed nothing");
        Assert.Equal(steps + 1, History.PastCount);

        _planner.Press(Key.Z, control: true);
        AwaitRoom(before, "the room before the edit");
        if (piece is not null)
        {
            // Matters most after a deletion: undo has to put the model the test already holds back
            // among the trackables, with its object active.
            Assert.Contains(piece, ARObjectsManager.ARModelTrackables);
            Assert.True(piece.InstantiatedObject!.ActiveSelf, "the piece is shown again");
        }

        _planner.Press(Key.Y, control: true);
        AwaitRoom(after, "the room after the edit");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_picked_up_and_put_back_as_it_stood_leaves_no_step(bool byBackButton)
    {
        var chair = _planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        _planner.App.Step(3);
        var steps = History.PastCount;

        PickUp(chair);
        // Picking up already adds a step, before it is known whether anything will change. Putting
        // the piece back as it stood has to remove that step again, so the count returns to its
        // earlier value.
        Assert.Equal(steps + 1, History.PastCount);
        if (byBackButton)
        {
            Assert.True(_planner.View.backButton!.Click());
        }
        else
        {
            PutDown();
        }

        _planner.App.Step(4);
        Assert.Equal(steps, History.PastCount);
        Assert.Contains(chair, ARObjectsManager.ARModelTrackables);
    }

    private void Make(Edit edit, ARObjectModel? piece)
    {
        switch (edit)
        {
            case Edit.CornerDragged:
                PlanGestures.DragCorner(_planner);
                break;
            case Edit.WallDragged:
                _planner.App.Tap("wall[0]");
                _planner.App.Step(30);
                _planner.App.Drag("wall[0]", new Vector2(0f, -60f), frames: 12);
                break;
            case Edit.PiecePlaced:
                _planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
                break;
            case Edit.PieceMoved:
                PickUp(piece!);
                var from = Screen(piece!.InstanceTransform!.Position);
                _planner.App.Drag(from, from + new Vector2(60f, 0f), frames: 12);
                PutDown();
                break;
            case Edit.PieceTurned:
                PickUp(piece!);
                _planner.App.Twist(Screen(piece!.InstanceTransform!.Position), 200f, 40f, frames: 10);
                PutDown();
                break;
            case Edit.PieceRecoloured:
                PickUp(piece!);
                _planner.App.Tap("openButtonObject");
                _planner.App.Step(30);
                _planner.App.Tap("colorDot:Blue");
                // The new textures arrive some frames after the tap. Waiting for both the blue id
                // and a usable place button keeps PutDown from confirming while the piece is still
                // grey.
                _planner.StepUntil(() => piece!.AddressableAssets.DiffuseID == "Bed01_Blue_Diffuse" && _planner.View.arPlacementButton!.Interactable, "the blue textures");
                PutDown();
                break;
            case Edit.PieceDeleted:
                PickUp(piece!);
                // Deleting ends the placement by itself, so no PutDown follows.
                _planner.Press(Key.Delete);
                break;
            case Edit.WallSplit:
                _planner.App.Tap("wall[0]");
                _planner.App.Tap("wallSplit[0]");
                break;
            case Edit.CornerRemoved:
                // Calls the outline directly instead of making a gesture; the returned bool is
                // asserted so that a refused removal fails here and not later as an edit that
                // changed nothing.
                Assert.True(_planner.World.FindObjectOfType<RoomOutline>()!.RemoveCorner(1));
                break;
            case Edit.LengthTyped:
                _planner.App.Tap("sizeLabel[1]");
                var editor = _planner.World.FindObjectOfType<WallLengthEditor>()!;
                editor.Field!.Type("300");
                _planner.Press(Key.Enter);
                break;
        }
    }

    /// <summary>
    /// Live rooms are compared within 0.01, but the corners read from the file must equal the
    /// snapshot's exactly. For pieces the file check covers only id and item, in order, not where
    /// they stand.
    /// </summary>
    private void AwaitRoom(ActionEntity room, string what)
    {
        // a piece hidden by undo stays in the room, hidden: the user sees it as not there
        _planner.StepUntil(() => Seen(History.Snapshot()).SameAs(Seen(room), 0.01f), what);

        // the room file follows a frame later
        _planner.App.Step(2);
        var kept = RoomFileReader.Read(File.ReadAllBytes(_planner.RoomPath)).Room!;
        Assert.Equal(room.KeyPointPosition, kept.Corners);
        Assert.Equal(Seen(room).Pieces.Select(p => (p.Id, p.Item)), kept.Pieces.Where(p => !p.Hidden).Select(p => (p.Id, p.ItemID)));
    }

    /// <summary>
    /// Keeps corners and openings and drops pieces that are out of the room or hidden. Without it,
    /// undoing a placement would never match the room before, because the hidden piece is still
    /// listed.
    /// </summary>
    private static ActionEntity Seen(ActionEntity room) =>
        new(room.KeyPointPosition, [.. room.Pieces.Where(p => p.InRoom && p.Shown)], room.Openings);

    private Vector2 Screen(Vector3 world) => PlanGestures.Screen(_planner, world);

    private void PickUp(ARObjectModel piece)
    {
        // Aims 0.3 above the piece's position, so that the tap lands on its body and not at its
        // base.
        _planner.App.Tap(Screen(piece.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        _planner.StepUntil(() => _planner.Controller.PlacingObject == piece && _planner.View.arPlacementButton!.Interactable, "the piece to be placeable");
    }

    private void PutDown()
    {
        // After a move or turn the button may be off until the new place has been checked, so
        // Enter is held back until it can confirm.
        _planner.StepUntil(() => _planner.View.arPlacementButton!.Interactable, "the piece to be placeable where it went");
        _planner.Press(Key.Enter);
    }
}
